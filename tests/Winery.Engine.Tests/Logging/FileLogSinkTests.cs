/*
 * Checks `FileLogSink`, which writes timestamped lines with a level to a file and reports its own
 * failures to a second writer. The tests cover writing from parallel threads, the exact line
 * format, and a device that refuses writes. The first two dispose the sink before reading the file
 * back and remove their temporary folder even on failure.
 */
using Winery.Engine.Logging;

namespace Winery.Engine.Tests.Logging;

public class FileLogSinkTests
{
    [Fact]
    public void Lines_from_several_threads_arrive_whole_with_their_levels()
    {
        // The graphics library logs from its own thread while a scene loads on another.
        var folder = Directory.CreateTempSubdirectory("winery-log-");
        try
        {
            string path = Path.Combine(folder.FullName, "winery.log");
            using (var sink = new FileLogSink(path, TextWriter.Null))
            {
                Parallel.For(0, 4, t =>
                {
                    // The remainder covers the three levels, so threads 0 and 3 both write info
                    // and thread 1 writes warnings, which the count of 500 below relies on.
                    var level = (LogLevel)(t % 3);
                    for (int i = 0; i < 500; i++) sink.Write(level, $"thread {t} line {i} " + new string('x', 200));
                });
            }
            var lines = File.ReadAllLines(path);
            Assert.Equal(2000, lines.Length);
            // The pattern is anchored at both ends and demands exactly 200 trailing x, so a line
            // torn or mixed with another thread's text fails.
            Assert.All(lines, l => Assert.Matches(@"^\S+ (info|warning|error): thread \d line \d+ x{200}$", l));
            Assert.Equal(500, lines.Count(l => l.Contains(" warning: thread 1 ", StringComparison.Ordinal)));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Lines_are_appended_with_their_time_and_level()
    {
        var folder = Directory.CreateTempSubdirectory("winery-log-");
        try
        {
            // The `state` folder does not exist yet, so the sink has to create it.
            string path = Path.Combine(folder.FullName, "state", "winery.log");
            // A fixed clock makes the output exact: milliseconds are kept, and the time is written
            // with its own +01:00 offset, not turned into UTC.
            var at = new DateTimeOffset(2026, 12, 24, 23, 0, 28, 123, TimeSpan.FromHours(1));
            using (var sink = new FileLogSink(path, TextWriter.Null, () => at))
            {
                sink.Write(LogLevel.Info, "started");
                sink.Write(LogLevel.Error, "broke");
            }
            Assert.Equal(new[] { "2026-12-24T23:00:28.123+01:00 info: started", "2026-12-24T23:00:28.123+01:00 error: broke" }, File.ReadAllLines(path));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_reported_once_and_then_left_alone_without_taking_the_game_down()
    {
        // /dev/full takes the file open and refuses every write with "No space left on device".
        if (!File.Exists("/dev/full")) return;
        var problems = new StringWriter();
        var sink = new FileLogSink("/dev/full", problems);
        Assert.True(sink.IsOpen);

        for (int i = 0; i < 5; i++) sink.Write(LogLevel.Info, $"line {i}");
        // Neither closing after the failed writes nor writing to the closed sink may throw or add
        // a second report.
        sink.Dispose();
        sink.Write(LogLevel.Error, "after the end");

        var lines = problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("winery: cannot write the log file /dev/full (", line, StringComparison.Ordinal);
        Assert.False(sink.IsOpen);
    }
}

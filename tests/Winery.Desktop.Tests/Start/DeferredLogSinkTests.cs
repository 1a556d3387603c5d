/*
 * Checks that DeferredLogSink keeps lines until Attach gives it sinks and passes later ones
 * straight on. One test follows the order on a single thread with two receivers and a late third;
 * the other races four writers against Attach and gathers what arrives in a LockedSink.
 */
using Winery.Desktop.Window;
using Winery.Engine.Logging;

namespace Winery.Desktop.Tests.Start;

/// <summary>The graphics library's lines from before the log opened reach the log whole and in order.</summary>
public sealed class DeferredLogSinkTests
{
    [Fact]
    public void Lines_kept_before_the_sinks_exist_come_first_and_in_order_then_lines_pass_straight_through()
    {
        var sink = new DeferredLogSink();
        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Error, "two");
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        // Both sinks of the set get the kept lines, so first and second must end with the same
        // four entries.
        sink.Attach(new ILogSink[] { first, second });
        sink.Write(LogLevel.Warning, "three");
        // Only the first set of sinks counts: nothing is handed out twice.
        var late = new MemoryLogSink();
        sink.Attach(new ILogSink[] { late });
        sink.Write(LogLevel.Info, "four");

        var expected = new[] { new LogEntry(LogLevel.Info, "one"), new LogEntry(LogLevel.Error, "two"), new LogEntry(LogLevel.Warning, "three"), new LogEntry(LogLevel.Info, "four") };
        Assert.Equal(expected, first.Entries);
        Assert.Equal(expected, second.Entries);
        Assert.Empty(late.Entries);
    }

    [Fact]
    public async Task Lines_written_from_other_threads_while_the_sinks_arrive_are_neither_lost_nor_doubled()
    {
        var sink = new DeferredLogSink();
        var into = new LockedSink();
        const int Writers = 4, Lines = 2000;
        // The test thread takes part too, 4 + 1 = 5, so no line is written before all the writers
        // are running.
        using var go = new Barrier(Writers + 1);
        var writers = Enumerable.Range(0, Writers).Select(w => Task.Run(() =>
        {
            go.SignalAndWait();
            for (int i = 0; i < Lines; i++) sink.Write(LogLevel.Info, $"{w}:{i}");
        })).ToArray();
        go.SignalAndWait();
        // A short head start makes it likely that Attach lands amid the 8000 writes, with some
        // lines kept and others passed on. The checks below hold wherever it lands.
        Thread.Sleep(1);
        sink.Attach(new ILogSink[] { into });
        await Task.WhenAll(writers);

        var seen = into.Lines();
        Assert.Equal(Writers * Lines, seen.Count);
        // Each writer's own lines keep their order.
        for (int w = 0; w < Writers; w++)
            Assert.Equal(Enumerable.Range(0, Lines).Select(i => $"{w}:{i}"), seen.Where(l => l.StartsWith($"{w}:", StringComparison.Ordinal)));
    }

    private sealed class LockedSink : ILogSink
    {
        /// <summary>
        /// The list is its own lock: List is not safe for concurrent adds, and writers may call
        /// Write at the same time.
        /// </summary>
        private readonly List<string> lines = new();

        public void Write(LogLevel level, string message)
        {
            lock (lines) lines.Add(message);
        }

        public List<string> Lines()
        {
            // A copy is returned, so the caller can go through it without holding the lock.
            lock (lines) return lines.ToList();
        }
    }
}

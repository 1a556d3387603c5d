using Winery.Engine.Logging;

namespace Winery.Desktop.Tests.Logging;

/// <summary>
/// A quiet console and a full log: standard error shows warnings and errors unless asked for more
/// (--verbose) or less (--quiet), while the log file keeps every line, starting each run with
/// which build ran where.
/// </summary>
public sealed class ConsoleLevelTests
{
    // Lines every run of the plant logs that a player has no use for on the console.
    private static readonly string[] Chatter = { "Analytics SDK (local): initialized", "Social network SDK (local): initialized", "Attribution SDK (local)", "TenjinConnected", "Filled: Barrel (Item)" };

    [Theory]
    [InlineData(LogLevel.Warning, LogLevel.Info, "")]
    [InlineData(LogLevel.Warning, LogLevel.Warning, "warning: m\n")]
    [InlineData(LogLevel.Warning, LogLevel.Error, "error: m\n")]
    [InlineData(LogLevel.Info, LogLevel.Info, "m\n")]
    [InlineData(LogLevel.Error, LogLevel.Warning, "")]
    [InlineData(LogLevel.Error, LogLevel.Error, "error: m\n")]
    public void The_console_shows_lines_from_its_level_up(LogLevel minimum, LogLevel level, string expected)
    {
        var writer = new StringWriter { NewLine = "\n" };
        new ConsoleLogSink(writer) { MinimumLevel = minimum }.Write(level, "m");
        Assert.Equal(expected, writer.ToString());
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("--verbose", true)]
    [InlineData("--quiet", false)]
    public void A_plant_run_keeps_its_info_lines_off_the_console_unless_asked_and_always_in_the_log_file(string? flag, bool chatterOnConsole)
    {
        using var t = new TestEnvironment();
        t.Set("XDG_STATE_HOME", Path.Combine(t.Home, "state"));
        var console = new StringWriter();
        var env = new HostEnvironment
        {
            GetVariable = t.Env.GetVariable,
            Out = t.Out,
            Error = t.Error,
            ConsoleSink = new ConsoleLogSink(console),
            BaseDirectory = t.Env.BaseDirectory,
        };
        var args = new List<string> { "--headless", "--seconds", "40" };
        if (flag is not null) args.Add(flag);

        Assert.Equal(0, Program.Run(args, env));
        foreach (var line in Chatter)
            Assert.Equal(chatterOnConsole, console.ToString().Contains(line, StringComparison.Ordinal));
        if (flag == "--quiet") Assert.Equal("", console.ToString());

        var log = File.ReadAllLines(Path.Combine(t.Home, "state", "winery", "winery.log"));
        foreach (var line in Chatter) Assert.Contains(log, l => l.Contains(" info: " + line, StringComparison.Ordinal));
        // The run's first line: version and commit, the system and the runtime.
        Assert.Matches(@" info: Winery \d+\.\d+\.\d+, (commit [0-9a-f]+|commit unknown), on .+ \((X64|Arm64)\), \.NET \d+", log[0]);
        Assert.Contains("Headless run of", log[1], StringComparison.Ordinal);
    }
}

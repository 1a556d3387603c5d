using Winery.Desktop.Window;
using Winery.Engine.Logging;

namespace Winery.Desktop.Tests.Start;

/// <summary>The log and settings opened while the command line is read: the console hears nothing before it knows its level.</summary>
public sealed class EarlyHostTests
{
    [Fact]
    public void Console_lines_wait_for_the_release_while_the_log_file_has_them_at_once()
    {
        using var t = new TestEnvironment();
        string config = Path.Combine(t.Home, ".config", "winery");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), "{ not json");
        string logPath = Path.Combine(t.Home, ".local", "state", "winery", "winery.log");
        var console = (MemoryLogSink)t.Env.ConsoleSink;

        using var early = EarlyHost.Begin(t.Env);
        // The corrupt settings are reported while opening; the log file is written at once.
        Assert.True(SpinWait.SpinUntil(() => LogMentions(logPath, "settings.json.bad"), TimeSpan.FromSeconds(20)));
        Assert.Empty(console.Entries);

        early.ReleaseConsole();
        Assert.Contains(console.Errors, w => w.Contains("settings.json.bad", StringComparison.Ordinal));
        using var host = early.TakeOver();
        Assert.NotNull(host.LogFile);
    }

    private static bool LogMentions(string path, string text)
    {
        try
        {
            return File.Exists(path) && File.ReadAllText(path).Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}

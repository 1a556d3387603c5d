using System.Diagnostics;
using Winery.Desktop.Cli;

namespace Winery.Desktop.Tests.Window;

/// <summary>The X server going away under a running game ends it with its own exit code and one line, not Xlib's.</summary>
[Collection(WineryProcess.Collection)]
public sealed class DisplayLostTests
{
    [Fact]
    public async Task A_display_that_dies_mid_run_ends_the_run_with_exit_4_and_says_so()
    {
        using var t = new TestEnvironment();
        using var server = StartXvfb(out string display);
        using var game = WineryProcess.StartDirect(t.Home, new Dictionary<string, string?> { ["DISPLAY"] = display },
            "--scene", WineryProcess.Fixture("demo.json"), "--frames", "100000");
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        try
        {
            Assert.True(await WaitForWindow(display, game), "the game's window never showed on the test's display");
            // Let it play a while in the window before the display goes.
            await Task.Delay(1500);
            server.Kill();
            Assert.True(game.WaitForExit(60_000), "the game ran on after its display died");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        string error = await stderr;
        Assert.True(game.ExitCode == ExitCodes.DisplayLost, $"exit {game.ExitCode}: {error}");
        Assert.Single(error.Split('\n'), l => l.StartsWith($"winery: the display {display} went away while the game was running", StringComparison.Ordinal));
        // Xlib's own last words would mean its handler ran, and with it its exit code.
        Assert.DoesNotContain("X connection to", error, StringComparison.Ordinal);
        Assert.Equal("", await stdout);
        // The log file has the line too: it was written and closed before the end.
        string log = string.Concat(Directory.EnumerateFiles(Path.Combine(t.Home, "state"), "*.log", SearchOption.AllDirectories).Select(File.ReadAllText));
        Assert.Contains("went away while the game was running", log, StringComparison.Ordinal);
    }

    /// <summary>An X server of the test's own, on a display number it picks itself.</summary>
    private static Process StartXvfb(out string display)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        Assert.True(number.Wait(30_000) && number.Result is { Length: > 0 }, "Xvfb did not start (install xvfb, as .ci/run does)");
        display = ":" + number.Result!.Trim();
        return server;
    }

    private static async Task<bool> WaitForWindow(string display, Process game)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
        {
            var search = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "search", "--name", "^Winery$" }) search.ArgumentList.Add(a);
            search.Environment["DISPLAY"] = display;
            using var xdotool = Process.Start(search)!;
            string found = await xdotool.StandardOutput.ReadToEndAsync();
            await xdotool.WaitForExitAsync();
            if (found.Trim().Length > 0) return true;
            await Task.Delay(100);
        }
        return false;
    }
}

using Winery.Desktop.Tests.Window;

namespace Winery.Desktop.Tests.Start;

/// <summary>
/// The window opens while the log and the scene are still being made beside it: the log file still
/// tells the run in order, with what the graphics library said while the window opened.
/// </summary>
[Collection(WineryProcess.Collection)]
public sealed class WindowStartLogTests
{
    [Fact]
    public void The_log_file_starts_with_the_build_then_the_run_then_the_window_opening_then_the_drawing()
    {
        using var t = new TestEnvironment();
        var (code, _, error) = WineryProcess.RunWindow(t.Home, "--scene", WineryProcess.Fixture("demo.json"), "--frames", "3");
        Assert.True(code == 0, $"winery exited with {code}: {error}");

        var log = File.ReadAllLines(Path.Combine(t.Home, "state", "winery", "winery.log"));
        Assert.Contains(" info: Winery ", log[0], StringComparison.Ordinal);
        Assert.Contains(" info: Window run of ", log[1], StringComparison.Ordinal);
        int opening = Array.FindIndex(log, l => l.Contains(" info: raylib: Initializing raylib", StringComparison.Ordinal));
        int drawing = Array.FindIndex(log, l => l.Contains(" info: Drawing with ", StringComparison.Ordinal));
        int first = Array.FindIndex(log, l => l.Contains(" info: First frame after ", StringComparison.Ordinal));
        Assert.True(opening > 1 && drawing > opening && first > drawing, $"out of order: raylib at {opening}, drawing at {drawing}, first frame at {first}:\n{string.Join('\n', log)}");
        // Every line the library said while the window opened is there once.
        Assert.Single(log, l => l.Contains("raylib: Initializing raylib", StringComparison.Ordinal));
    }
}

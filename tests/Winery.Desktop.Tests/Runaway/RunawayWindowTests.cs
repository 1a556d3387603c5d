/*
 * Runs the program in a window on two scenes that outgrow their object limit, and checks that it
 * exits with SceneRunaway and prints the stop line exactly once.
 */
using Winery.Desktop.Cli;
using Winery.Desktop.Tests.Window;

namespace Winery.Desktop.Tests.Runaway;

[Collection(WineryProcess.Collection)]
public sealed class RunawayWindowTests
{
    [Theory]
    [InlineData("overfull-stack.json")]
    [InlineData("overfull-shelf.json")]
    public void A_window_whose_scene_passes_its_object_limit_closes_with_exit_5(string fixture)
    {
        using var t = new TestEnvironment();
        var (code, _, error) = WineryProcess.RunWindow(t.Home, "--scene", WineryProcess.Fixture(fixture), "--frames", "30");

        Assert.True(code == ExitCodes.SceneRunaway, $"exit {code}: {error}");
        const string Stop = "winery: scene stopped: it grew to 51 objects, past its file's object limit of 50 (something in it clones without end).";
        // Other lines may stand on standard error here; only this one is counted.
        Assert.Single(error.Split('\n'), l => l.TrimEnd('\r') == Stop);
    }
}

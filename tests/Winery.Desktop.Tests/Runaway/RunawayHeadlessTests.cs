using Winery.Desktop.Cli;
using Winery.Desktop.Tests.Headless;
using Winery.Desktop.Tests.Window;

namespace Winery.Desktop.Tests.Runaway;

/// <summary>
/// A scene that grows past its object limit ends the run with one line and exit code 5, whether it
/// outgrows it while it loads or while it plays. The fixtures set a small limit of their own
/// ("maxObjects": 50), so they are stopped after a few dozen objects instead of a million.
/// </summary>
public sealed class RunawayHeadlessTests
{
    // The crate stack fills itself as it is created, during the load; the shelf as it starts, in the first frame.
    [Theory]
    [InlineData("overfull-stack.json")]
    [InlineData("overfull-shelf.json")]
    public void A_scene_past_its_object_limit_exits_5_with_one_line_and_no_report(string fixture)
    {
        using var harness = new HeadlessHarness();
        var (exit, output, error) = harness.Run("--headless", "--seconds", "5", "--scene", WineryProcess.Fixture(fixture));

        Assert.Equal(ExitCodes.SceneRunaway, exit);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r');
        Assert.Equal("winery: scene stopped: it grew to 51 objects, past its file's object limit of 50 (something in it clones without end).", line);
        Assert.Equal("", output);
    }

    [Fact]
    public void The_stop_is_in_the_log_file_too()
    {
        using var harness = new HeadlessHarness();
        harness.Run("--headless", "--scene", WineryProcess.Fixture("overfull-shelf.json"));

        var log = Directory.GetFiles(harness.Home, "*.log", SearchOption.AllDirectories);
        Assert.Contains("error: winery: scene stopped: it grew to 51 objects", File.ReadAllText(Assert.Single(log)), StringComparison.Ordinal);
    }
}

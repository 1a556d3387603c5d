/*
 * Plays the shipped demo script headless and judges the JSON report: its length, the level of
 * every machine and its error list.
 */
using Winery.Desktop.Tests.Headless;

namespace Winery.Desktop.Tests.Scripts;

public sealed class DemoScriptTests
{
    [Fact]
    public void The_shipped_demo_is_a_recording_of_a_minute_that_takes_every_machine_to_its_top_level()
    {
        using var harness = new HeadlessHarness();
        string demo = Path.Combine(AppContext.BaseDirectory, "content", "scripts", "demo.jsonl");
        var report = harness.Report("--headless", "--input", demo);
        // At 60 frames a second, 3300 to 4500 frames.
        Assert.InRange(report["frames"]!.GetValue<long>(), 55 * 60, 75 * 60);
        foreach (var machine in report["equipment"]!.AsArray())
            Assert.Equal((int)machine!["maxLevel"]!, (int)machine["level"]!);
        Assert.Empty(report["errors"]!.AsArray());
    }
}

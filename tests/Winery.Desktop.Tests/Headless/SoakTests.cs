using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Winery.Desktop.Tests.Headless;

/// <summary>
/// The short form of the soak: the plant for half an hour of game time and the ten-fold plant for
/// five minutes, played by <c>winery --headless</c> in-process. The long form is the same command
/// with <c>--seconds 28800</c>; its report is judged by the same rules.
/// </summary>
[Collection(SoakCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    // What a sound run's report shows, whatever its length: nothing logged as an error, the item
    // counts balanced and matched by the items really in the scene, the reservations exactly the
    // hand-overs in flight, the scene and the items bounded, and nothing kept but what the game holds.
    private static void AssertSound(JsonObject report, int plants)
    {
        Assert.Empty(report["errors"]!.AsArray());

        foreach (var (kind, node) in report["items"]!.AsObject())
        {
            long created = (long)node!["created"]!, destroyed = (long)node["destroyed"]!, alive = (long)node["alive"]!, inScene = (long)node["inScene"]!;
            Assert.True(created - destroyed == alive, $"{kind}: {created} made - {destroyed} destroyed is not {alive} alive");
            Assert.True(alive == inScene, $"{kind}: {alive} counted alive, {inScene} found in the scene");
            Assert.True(created > 10 * plants, $"{kind}: only {created} made");
        }

        var reservations = report["reservations"]!;
        Assert.True((long)reservations["mismatches"]! == 0, $"reservations off: {reservations["firstMismatch"]}");
        Assert.True((long)reservations["idleTakeawaysChecked"]! > 0, "no takeaway was ever seen with nothing in flight");

        // The plant holds about 20 items at most and 700 objects; a leak of either is far above these.
        Assert.InRange((long)report["maxItemsAlive"]!, 1, 40 * plants);
        Assert.InRange((long)report["maxSceneObjects"]!, 1, 800 * plants);
        Assert.InRange((long)report["sceneObjects"]!, 1, (long)report["maxSceneObjects"]!);

        var heap = report["managedHeap"]!;
        long warm = (long)heap["retainedAfterWarmupBytes"]!, end = (long)heap["retainedAtEndBytes"]!;
        // Shelves filling and lists growing to their working size still move the figure after the
        // warm-up, by up to about half a megabyte a plant in a five-minute run; a leak grows with the
        // run's length, which the plant's thirty-minute run (1 MB for one plant) and the eight-hour soak show.
        long allowed = plants * 1024L * 1024;
        Assert.True(end - warm < allowed, $"the heap kept {end - warm} bytes more at the end than after the warm-up");
        Assert.InRange((long)heap["maxBytes"]!, 1, 512L * 1024 * 1024);
    }

    [Theory]
    [InlineData("plant.json", 1800, 1)]
    [InlineData("plant-x10.json", 300, 10)]
    public void The_plant_runs_sound_for_its_soak(string scene, int seconds, int plants)
    {
        using var harness = new HeadlessHarness();
        var report = harness.Report("--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--scene", HeadlessHarness.ScenePath(scene));
        output.WriteLine($"{scene}, {seconds} s: {report["frames"]} frames in {report["wallSeconds"]} s, " +
            $"at most {report["maxItemsAlive"]} items and {report["maxSceneObjects"]} objects, heap kept {report["managedHeap"]!["retainedAtEndBytes"]} bytes");

        Assert.Equal(seconds * 60, (long)report["frames"]!);
        AssertSound(report, plants);
    }
}

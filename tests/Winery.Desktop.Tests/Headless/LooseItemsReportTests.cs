/*
 * Reads the "looseItems" figure of headless reports from both directions. The crowded scene must
 * end with none, and with as many items alive as are found in the scene for each kind. A copy of
 * the plant scene with two stray items added must report exactly those two.
 */
using System.Text.Json.Nodes;

namespace Winery.Desktop.Tests.Headless;

/// <summary>The report's count of items that nothing holds: 0 for a crowded plant, and every item left lying where there are some.</summary>
public class LooseItemsReportTests
{
    [Fact]
    public void The_crowded_plant_reports_no_loose_item_and_every_kind_found_in_the_scene()
    {
        using var harness = new HeadlessHarness();
        var report = harness.Report("--headless", "--seconds", "120", "--scene", HeadlessHarness.ScenePath("crowded.json"));

        Assert.Equal(0, (long)report["looseItems"]!);
        foreach (var (kind, node) in report["items"]!.AsObject())
            Assert.True((long)node!["alive"]! == (long)node["inScene"]!, $"{kind}: {node["alive"]} alive, {node["inScene"]} in the scene");
    }

    [Fact]
    public void Items_lying_on_the_floor_are_counted_and_nothing_else_is()
    {
        using var harness = new HeadlessHarness();
        // The scene is changed as parsed JSON and saved under the harness's home, so the shipped
        // file stays untouched and the copy goes when the harness is disposed.
        var scene = JsonNode.Parse(File.ReadAllText(HeadlessHarness.ScenePath("plant.json")))!;
        var objects = scene["objects"]!.AsArray();
        foreach (var (id, type) in new[] { ("stray-crate", "Crate"), ("stray-box", "Box") })
            objects.Add(new JsonObject
            {
                ["id"] = id,
                ["name"] = id,
                ["position"] = new JsonArray(0f, 0f, -5f),
                ["components"] = new JsonArray(new JsonObject { ["type"] = "Item", ["fields"] = new JsonObject { ["type"] = type } }),
            });
        string path = Path.Combine(harness.Home, "strays.json");
        File.WriteAllText(path, scene.ToJsonString());

        var report = harness.Report("--headless", "--seconds", "60", "--scene", path);

        // Exactly 2 also shows that the items the plant itself handles during the 60 seconds are
        // not taken for loose ones.
        Assert.Equal(2, (long)report["looseItems"]!);
    }
}

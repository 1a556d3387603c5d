using System.Text.Json.Nodes;

namespace Winery.Desktop.Tests.Headless;

/// <summary>The report's count of items that nothing holds: 0 for a crowded plant, and every stray item where a scene drops some.</summary>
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
    public void A_shelf_stocked_with_more_than_it_holds_reports_the_clones_that_did_not_fit()
    {
        using var harness = new HeadlessHarness();
        var scene = JsonNode.Parse(File.ReadAllText(HeadlessHarness.ScenePath("plant.json")))!;
        // The grape shelf has six places and is stocked with four: ask for ten.
        var shelf = scene["objects"]![0]!["children"]!.AsArray().First(o => (string?)o!["name"] == "GrapeShelf")!;
        var filler = shelf["components"]!.AsArray().First(c => (string?)c!["type"] == "TakeawayAutofiller")!;
        filler["fields"]!["countToFill"] = 10;
        string path = Path.Combine(harness.Home, "overstocked.json");
        File.WriteAllText(path, scene.ToJsonString());

        var report = harness.Report("--headless", "--seconds", "1", "--scene", path);

        Assert.Equal(4, (long)report["looseItems"]!);
    }
}

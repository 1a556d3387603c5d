using Core.Production;
using Winery.Engine.Core;
using Winery.Engine.Data;
using Winery.Game.Tests.Plant;

namespace Winery.Game.Tests.Production;

/// <summary>
/// A shelf that fills itself fills no more than its places, and cannot fill itself with itself:
/// both are refused as the scene loads, not found out when the plant is full of boxes.
/// </summary>
public class TakeawayAutofillerDataTests
{
    private static string Shelf(string itemTemplate, int countToFill, string alsoOnShelf = "") => $$"""
        { "objects": [ { "id": "shelf",
            "components": [
              { "type": "DefaultTakeaway", "fields": { "takeawayPosition": { "ref": "shelf" }, "itemPlaces": [ { "ref": "shelf/1" }, { "ref": "shelf/2" } ] } },
              { "type": "TakeawayAutofiller", "fields": { "takeaway": { "ref": "shelf" }, "itemTemplate": {{itemTemplate}}, "countToFill": {{countToFill}} } }{{alsoOnShelf}}
            ],
            "children": [ { "id": "shelf/1", "components": [ { "type": "ItemPlace" } ] }, { "id": "shelf/2", "components": [ { "type": "ItemPlace" } ] } ] } ] }
        """;

    /// <summary>Loads the scene from a file of its own; problems name the file by its full path.</summary>
    private static (Runtime Runtime, Exception? Failure, string File) Load(string json)
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "shelf.json");
        File.WriteAllText(file, json);
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true, ComponentAssemblies = new[] { GameAssembly.Assembly } });
        var failure = Record.Exception(() => rt.LoadSceneNow(file));
        return (rt, failure, file);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_shelf_fills_as_many_as_it_has_places(int count)
    {
        var (rt, failure, _) = Load(Shelf("""{ "template": "items/box" }""", count));
        Assert.Null(failure);
        rt.Step(1f / 60f);
        Assert.Equal(count, rt.Scene.FindFirst<DefaultTakeaway>()!.Items.Count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_count_beyond_the_shelf_places_is_refused(int count)
    {
        var (rt, failure, file) = Load(Shelf("""{ "template": "items/box" }""", count));
        var refused = Assert.IsType<SceneLoadException>(failure);
        Assert.Equal(
            $"{file}:4: object 'shelf', component 'TakeawayAutofiller': field 'countToFill' is {count}; it is from 0 to the 2 item places of the shelf 'shelf'.",
            Assert.Single(refused.Problems));
        Assert.Empty(rt.Scene.Roots);
    }

    [Fact]
    public void A_shelf_that_fills_itself_with_itself_is_refused()
    {
        // Each copy of the shelf would start and fill its own two places with two more shelves.
        var (rt, failure, file) = Load(Shelf("""{ "ref": "shelf" }""", 2, """, { "type": "Item", "fields": { "type": "Box" } }"""));
        var refused = Assert.IsType<SceneLoadException>(failure);
        Assert.Equal(
            $"{file}:4: object 'shelf', component 'TakeawayAutofiller', field 'itemTemplate': clones object 'shelf', which holds this same component: every clone would make more clones, without end.",
            Assert.Single(refused.Problems));
        Assert.Empty(rt.Scene.Roots);
    }
}

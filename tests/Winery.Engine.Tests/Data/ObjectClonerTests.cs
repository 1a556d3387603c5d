/*
 * Loads a shelf from scene data, clones it, and checks that lists, arrays and nested data are
 * separate while references to the child are redirected to the copied child. The worker lies
 * outside the cloned tree, so that reference stays shared.
 */
namespace Winery.Engine.Tests.Data;

public class ObjectClonerTests
{
    [Fact]
    public void A_clone_gets_its_own_collections_and_data_and_references_inside_the_tree_follow_it()
    {
        using var fx = new LoaderFixture();
        fx.Load("""
            { "objects": [
              { "id": "shelf", "components": [
                  { "type": "Shelf", "fields": {
                      "places": [ { "ref": "p" } ], "slots": [ { "anchor": { "ref": "p" } } ],
                      "recipe": { "name": "r", "amounts": [2, 3] }, "worker": { "ref": "outside" },
                      "table": [ { "Key": "Apple", "Value": { "ref": "p" } } ] } } ],
                "children": [ { "id": "p", "name": "Place" } ] },
              { "id": "outside", "components": [ { "type": "Worker" } ] }
            ] }
            """);
        // Roots follow the order of the data here, so the first one is the shelf.
        var source = fx.Runtime.Scene.Roots[0].GetComponent<Shelf>()!;
        var copy = fx.Runtime.Clone(source);
        var copyPlace = copy.Transform.GetChild(0);

        Assert.NotSame(source.places, copy.places);
        Assert.Same(copyPlace, Assert.Single(copy.places));
        Assert.Same(copyPlace, copy.slots[0].anchor);
        Assert.Same(copyPlace, copy.table[0].Value);
        Assert.NotSame(source.recipe, copy.recipe);
        Assert.NotSame(source.recipe!.amounts, copy.recipe!.amounts);
        // total is not a data field and starts at -1, so 2 + 3 = 5 shows that OnAfterDeserialize
        // ran on the copied recipe.
        Assert.Equal(5, copy.recipe.total);
        Assert.Same(source.worker, copy.worker);
        // Redirecting the copy's references must not touch the source's own list.
        Assert.Same(source.Transform.GetChild(0), Assert.Single(source.places));
    }
}

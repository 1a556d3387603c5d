/*
 * Defines which items count as loose: those in the scene that no place, line holder or machine
 * refers to. One test builds each kind of held item, expects zero, then adds loose ones; the other
 * lets an autofiller overshoot its shelf.
 */
using Core.Production;
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine.Core;

namespace Winery.Game.Tests.Production;

public class LooseItemsTests
{
    [Fact]
    public void Items_on_a_place_a_holder_or_the_machine_are_held_and_dropped_or_forgotten_ones_are_loose()
    {
        var m = VineMachineTests.Build(duration: 5f);
        var f = m.F;
        m.Place.AddItem(f.NewItem(ItemType.Box));
        f.Runtime.Step(1f / 60f);
        // The 5 second run has barely begun after one frame, so the machine still holds its
        // barrel.
        Assert.NotNull(m.Place.HeldBarrel);

        var shelf = f.Shelf(2);
        shelf.AddItem(f.NewItem(ItemType.Bottle));
        var holder = f.Runtime.CreateObject("Holder").AddComponent<ItemHolderOnLine>();
        holder.parent = holder.Transform;
        holder.PutItem(f.NewItem(ItemType.Crate));
        // A template is an item too, and the zero below shows that it is not counted.
        f.Template(ItemType.Bottle);
        Assert.Equal(0, LooseItems.Count(f.Runtime));

        var dropped = f.NewItem(ItemType.Crate);
        // A place that is given a second item forgets the first, which stays on it unheld.
        var forgotten = f.NewItem(ItemType.Barrel);
        shelf.itemPlaces[1].PutItem(forgotten);
        shelf.itemPlaces[1].PutItem(f.NewItem(ItemType.Barrel));
        var destroyed = f.NewItem(ItemType.Box);
        Component.Destroy(destroyed.SceneObject);
        f.Runtime.Step(1f / 60f);

        var loose = new List<Item>();
        LooseItems.Collect(f.Runtime, loose);
        // Only the dropped crate and the displaced barrel remain; the second barrel is held by its
        // place and the destroyed box is gone after the step.
        Assert.Equal(2, loose.Count);
        Assert.Contains(dropped, loose);
        Assert.Contains(forgotten, loose);
    }

    [Fact]
    public void The_autofiller_s_clones_that_did_not_fit_are_loose()
    {
        var f = new PlantFixture();
        var shelf = f.Shelf(3);
        f.Create<TakeawayAutofiller>(a =>
        {
            a.takeaway = shelf;
            a.itemTemplate = f.Template(ItemType.Barrel);
            a.countToFill = 5;
        });

        f.Runtime.Step(1f / 60f);

        // Five clones for three places leave two over.
        Assert.Equal(2, LooseItems.Count(f.Runtime));
    }
}

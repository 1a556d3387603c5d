/*
 * Runs the crate loop end to end: a holder carries an item through a converter's trigger, the
 * converter swaps it for a new target item, and the storage wired to that converter gives up one
 * empty crate. Build wires the parts, and Pass drives one conversion by moving the holder in and
 * out over two frames. A frame has to run before any Pass, because the storage fills its slots
 * only once the runtime steps.
 */
using System.Numerics;
using Core.Production;
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine.Physics;

namespace Winery.Game.Tests.Production;

public class CrateLoopTests
{
    /// <summary>
    /// The converter is built before the storage because the storage takes a reference to it. With
    /// the defaults, four slots start full and one crate returns every 10 seconds.
    /// </summary>
    private static (PlantFixture f, EmptyCrateStorage storage, ConveyorItemConverter converter, ItemHolderOnLine holder) Build(int slots = 4, float fillDelay = 10f)
    {
        var f = new PlantFixture();
        var converter = f.Create<ConveyorItemConverter>(c =>
        {
            c.targetItemTemplate = f.Template(ItemType.Crate);
            c.SceneObject.AddComponent<BoxCollider>().isTrigger = true;
        });
        var places = f.Shelf(slots).itemPlaces;
        var storage = f.Create<EmptyCrateStorage>(s =>
        {
            s.emptyCrateTemplate = f.Template(ItemType.EmptyCrate);
            s.emptyCrateItemPlaces.AddRange(places);
            s.itemConverter = converter;
            s.fillDelay = fillDelay;
        });
        var holder = f.Create<ItemHolderOnLine>(h =>
        {
            h.parent = h.Transform;
            h.SceneObject.AddComponent<SphereCollider>().radius = 0.2f;
            h.Transform.Position = Away;
        });
        return (f, storage, converter, holder);
    }

    /// <summary>
    /// Far enough from the converter at the origin for the 0.2 radius sphere to be clear of the
    /// trigger.
    /// </summary>
    private static readonly Vector3 Away = new(10f, 0f, 0f);

    /// <summary>Rides the holder through the converter's trigger and out again.</summary>
    private static void Pass(ItemHolderOnLine holder, PlantFixture f, ItemType carried = ItemType.Bottle)
    {
        holder.PutItem(f.NewItem(carried));
        holder.Transform.Position = Vector3.Zero;
        f.Runtime.Step(1f / 60f);
        // Leaving needs a frame of its own, so that the next Pass counts as a new entry into the
        // trigger.
        holder.Transform.Position = Away;
        f.Runtime.Step(1f / 60f);
    }

    [Fact]
    public void The_stack_starts_full_shrinks_per_conversion_and_refills_one_crate_per_delay()
    {
        var (f, storage, _, holder) = Build();
        f.Runtime.Step(1f / 60f);
        Assert.Equal(4, storage.StoredCount);

        for (int i = 0; i < 3; i++) Pass(holder, f);
        Assert.Equal(1, storage.StoredCount);
        // Crates leave from the highest slot down: after three of four are gone, slot 0 is still
        // taken and slot 1 is free.
        Assert.False(storage.emptyCrateItemPlaces[0].IsFree);
        Assert.True(storage.emptyCrateItemPlaces[1].IsFree);

        f.Runtime.RunSeconds(10.05f);
        Assert.Equal(2, storage.StoredCount);
        Assert.False(storage.emptyCrateItemPlaces[1].IsFree);
    }

    [Fact]
    public void Conversions_past_an_empty_stack_remove_nothing()
    {
        var (f, storage, _, holder) = Build();
        f.Runtime.Step(1f / 60f);
        // One conversion more than the four crates held, so the fifth meets an empty stack.
        for (int i = 0; i < 5; i++) Pass(holder, f);
        Assert.Equal(0, storage.StoredCount);
        f.Runtime.Step(1f / 60f);
        Assert.Equal(0, f.Count(ItemType.EmptyCrate));

        f.Runtime.RunSeconds(10f);
        Assert.Equal(1, storage.StoredCount);
        // Refilling starts at the lowest slot, the reverse of the order of removal.
        Assert.False(storage.emptyCrateItemPlaces[0].IsFree);
        Assert.True(storage.emptyCrateItemPlaces[1].IsFree);
    }

    [Fact]
    public void A_passing_item_becomes_a_fresh_target_item_lifted_above_the_anchor()
    {
        var (f, storage, converter, holder) = Build();
        int conversions = 0;
        converter.ItemConverted += () => conversions++;
        f.Runtime.Step(1f / 60f);

        // Already of the target kind: replaced all the same, and a crate is used up.
        Pass(holder, f, ItemType.Crate);

        Assert.Equal(1, conversions);
        Assert.Equal(3, storage.StoredCount);
        Assert.Equal(1, f.Count(ItemType.Crate));
        Assert.NotNull(holder.Item);
        Assert.Equal(ItemType.Crate, holder.Item!.Type);
        Assert.Equal(new Vector3(0f, 0.085f, 0f), holder.Item.Transform.LocalPosition);
    }
}


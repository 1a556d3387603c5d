/*
 * Pins down how an item place takes, releases and reports its item, and how a carried item spins.
 * A place keeps two separate links, its Item reference and the parenting of transforms, and
 * several tests show the two drifting apart. Code that uses a place has to keep them in step
 * itself.
 */
using System.Numerics;
using Core.Production.Items;

namespace Winery.Game.Tests.Production;

public class ItemPlaceTests
{
    [Fact]
    public void Put_snaps_the_item_onto_the_place_at_unit_scale_and_remove_detaches_it_in_place()
    {
        var f = new PlantFixture();
        var place = f.Shelf(1, new Vector3(3, 1, 0)).itemPlaces[0];
        var item = f.NewItem(ItemType.Box, new Vector3(9, 9, 9));
        // Position and scale both start off wrong, so the assertions below can pass only if
        // PutItem resets them.
        item.Transform.LocalScale = new Vector3(2f);

        place.PutItem(item);
        Assert.Same(place.Transform, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        Assert.False(place.IsFree);

        Assert.Same(item, place.RemoveItem());
        Assert.Null(item.Transform.Parent);
        // The item keeps the world position of the place, here the shelf's origin plus slot 0's
        // zero offset.
        Assert.Equal(new Vector3(3, 1, 0), item.Transform.Position);
        Assert.True(place.IsFree);
    }

    [Fact]
    public void A_place_whose_item_was_destroyed_elsewhere_is_free()
    {
        var f = new PlantFixture();
        var place = f.Shelf(1).itemPlaces[0];
        var item = f.NewItem(ItemType.Bottle);
        place.PutItem(item);

        f.Runtime.Destroy(item.SceneObject);
        f.Runtime.Step(1f / 60f);

        Assert.True(place.IsFree);
        // The stale reference is still there, so ask IsFree whether a place is occupied rather
        // than comparing Item with null.
        Assert.NotNull((object?)place.Item);
    }

    [Fact]
    public void Removing_another_item_detaches_that_one_and_still_clears_the_place()
    {
        var f = new PlantFixture();
        var place = f.Shelf(1).itemPlaces[0];
        var held = f.NewItem(ItemType.Box);
        var other = f.NewItem(ItemType.Box);
        place.PutItem(held);
        // Parented by hand without PutItem, so the place still records the other item as its own.
        other.Transform.SetParent(place.Transform);

        place.RemoveItem(other);

        Assert.Null(other.Transform.Parent);
        Assert.Same(place.Transform, held.Transform.Parent);
        Assert.True(place.IsFree);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void A_carried_item_turns_a_fixed_angle_per_frame_whatever_the_frame_time(int fps)
    {
        var f = new PlantFixture();
        var item = f.NewItem(ItemType.Barrel);
        var spinner = f.Runtime.CreateObject("Spinner", item.Transform).AddComponent<ItemMovingRotation>();
        spinner.item = item;
        spinner.rotationSpeed = 10f;

        f.Runtime.Run(3, 1f / fps);
        // Nothing turns until SetMoving is called.
        Assert.Equal(Quaternion.Identity, spinner.Transform.LocalRotation);

        item.SetMoving();
        f.Runtime.Run(9, 1f / fps);
        // Nine frames at 10 degrees each give 90 at either frame rate; a speed scaled by time
        // would give different angles for 60 and 30.
        Assert.Equal(90f, Winery.Engine.Core.MathUtil.ToEuler(spinner.Transform.LocalRotation).Y, 2);
    }

    [Fact]
    public void Putting_into_an_occupied_place_leaves_the_old_item_parented_but_forgotten()
    {
        var f = new PlantFixture();
        var place = f.Shelf(1).itemPlaces[0];
        var old = f.NewItem(ItemType.Box);
        var next = f.NewItem(ItemType.Crate);
        place.PutItem(old);

        place.PutItem(next);

        Assert.Same(next, place.Item);
        // The old item stays a child of the place although nothing there refers to it, so empty a
        // place before putting a new item in.
        Assert.Same(place.Transform, old.Transform.Parent);
        Assert.Same(place.Transform, next.Transform.Parent);
    }
}

/*
 * Checks the shelf bookkeeping of items and places, together with two relatives of the shelf: the
 * car pick-up and the autofiller. Each test builds its own PlantFixture, takes a shelf or
 * component from it and asserts on the item list, the parent transforms and the log. Locked counts
 * are set by hand, playing the part of workers who have claimed an item or reserved a place.
 */
using System.Numerics;
using Core.Production;
using Core.Production.Items;

namespace Winery.Game.Tests.Production;

public class TakeawayTests
{
    [Fact]
    public void Claims_hide_items_and_reservations_hide_free_places()
    {
        var f = new PlantFixture();
        var shelf = f.Shelf(4);
        Assert.False(shelf.HasItems());
        Assert.Null(shelf.GetClosestItem(Vector3.Zero));

        shelf.AddItem(f.NewItem(ItemType.Box));
        shelf.AddItem(f.NewItem(ItemType.Box));
        // Both boxes are still on the shelf, but 2 items less 2 claims leaves none to offer.
        shelf.LockedItemCount = 2;
        Assert.False(shelf.HasItems());

        shelf.LockedPlaceCount = 1;
        Assert.True(shelf.HasFreeItemPlaces());
        // Four places less two boxes leaves two empty; one reservation still leaves one, two leave
        // none.
        shelf.LockedPlaceCount = 2;
        Assert.False(shelf.HasFreeItemPlaces());
    }

    [Fact]
    public void A_full_shelf_refuses_with_its_two_log_lines_and_places_nothing()
    {
        var f = new PlantFixture();
        var shelf = f.Shelf(4);
        shelf.AddItem(f.NewItem(ItemType.Box));
        shelf.AddItem(f.NewItem(ItemType.Box));
        shelf.LockedPlaceCount = 2;

        var refused = f.NewItem(ItemType.Box);
        shelf.AddItem(refused);

        // The logged count ignores reservations: 4 places less 2 boxes gives 2, although both of
        // those are reserved and the box is refused.
        Assert.Equal(new[] { "itemPlaces.Count = 4", "FreeItemPlaces: 2" }, f.Log.Infos.TakeLast(2));
        Assert.Equal(2, shelf.Items.Count);
        Assert.Null(refused.Transform.Parent);
    }

    [Fact]
    public void Places_fill_in_list_order_and_ties_go_to_the_item_added_later()
    {
        var f = new PlantFixture();
        var shelf = f.Shelf(3);
        var items = Enumerable.Range(0, 3).Select(_ => f.NewItem(ItemType.Bottle)).ToArray();
        foreach (var item in items) shelf.AddItem(item);

        shelf.RemoveItem(items[1]);
        var next = f.NewItem(ItemType.Bottle);
        shelf.AddItem(next);
        Assert.Same(shelf.itemPlaces[1].Transform, next.Transform.Parent);

        // Places 0 and 2 are both one metre from x = 1.
        shelf.RemoveItem(next);
        // The list now holds items[0] and items[2], so the tie goes to the later entry.
        Assert.Same(items[2], shelf.GetClosestItem(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void The_car_makes_a_new_item_at_the_origin_for_every_pick_up_and_takes_nothing()
    {
        var f = new PlantFixture();
        var car = f.Create<CarTakeaway>(c => c.itemTemplate = f.Template(ItemType.Box, new Vector3(5, 0, 5)));

        var first = car.GetClosestItem(Vector3.One)!;
        var second = car.GetClosestItem(Vector3.One)!;

        Assert.NotSame(first, second);
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        Assert.True(car.HasItems());
        Assert.False(car.HasFreeItemPlaces());
        car.AddItem(first);
        Assert.Null(first.Transform.Parent);
    }

    [Fact]
    public void The_autofiller_stocks_what_fits_and_leaves_the_rest_at_the_template_pose()
    {
        var f = new PlantFixture();
        var shelf = f.Shelf(3);
        var template = f.Template(ItemType.Barrel, new Vector3(7, 0, 0));
        f.Create<TakeawayAutofiller>(a =>
        {
            a.takeaway = shelf;
            a.itemTemplate = template;
            a.countToFill = 5;
        });

        // Five barrels are made for three places; the two that don't fit are refused, each with
        // its own pair of log lines.
        f.Runtime.Step(1f / 60f);

        Assert.Equal(3, shelf.Items.Count);
        Assert.Equal(5, f.Count(ItemType.Barrel));
        Assert.Equal(2, f.Log.Infos.Count(line => line.StartsWith("itemPlaces.Count = ", StringComparison.Ordinal)));
        Assert.Equal(2, f.Log.Infos.Count(line => line == "FreeItemPlaces: 0"));
    }
}

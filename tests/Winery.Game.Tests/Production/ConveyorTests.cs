/*
 * Tests the conveyor line on small scenes built in code: its entrance timing, the movement of
 * holders along a path, the handover to a shelf at the end, and the animations of machine and
 * belt. Most tests call Build for a line and shelf, add items by hand, step the runtime and read
 * the holders back. An item rides in a holder from AddItem until the end trigger passes it to the
 * shelf, where a place is reserved on entry if one is free. Expected distances and times follow
 * from the speed and entrance time given to Build.
 */
using System.Numerics;
using Core.Animations;
using Core.Production;
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine.Animation;
using Winery.Engine.Core;
using Winery.Engine.Paths;
using Winery.Engine.Physics;
using Winery.Engine.Rendering;

namespace Winery.Game.Tests.Production;

public class ConveyorTests
{
    private const float Frame = 1f / 60f;

    internal sealed class Line
    {
        public required PlantFixture F { get; init; }
        public required ConveyorInputPlace Place { get; init; }
        public required DefaultTakeaway Shelf { get; init; }
    }

    /// <summary>
    /// The inner control points sit at one and two thirds of the way, which makes the cubic curve
    /// straight and evenly paced. From 0 to 10 they lie at about 3.33 and 6.67.
    /// </summary>
    private static BezierPath StraightPath(PlantFixture f, Vector3 from, Vector3 to)
    {
        var path = f.Runtime.CreateObject("Path").AddComponent<BezierPath>();
        var third = (to - from) / 3f;
        path.points.AddRange(new[] { from, from + third, to - third, to });
        path.MarkChanged();
        return path;
    }

    /// <summary>
    /// Makes a line that is 10 long unless told otherwise, with an eight-place shelf beyond it.
    /// Without endTrigger nothing takes items off the line, so holders stay in the list for tests
    /// that only watch movement.
    /// </summary>
    internal static Line Build(float speed = 1f, float freeLineIn = 1f, Vector3? end = null, bool endTrigger = false, bool disableSameItem = false)
    {
        var f = new PlantFixture();
        var shelf = f.Shelf(8, new Vector3(20, 0, 0));
        var player = f.Create<ConveyorEquipmentAnimationPlayer>(_ => { });
        var template = new SceneObject(f.Runtime, "Holder", null, isTemplate: true);
        var holder = template.AddComponent<ItemHolderOnLine>();
        holder.parent = template.Transform;
        // The sphere gives each holder something for the end trigger's box to detect.
        template.AddComponent<SphereCollider>().radius = 0.2f;
        var path = StraightPath(f, Vector3.Zero, end ?? new Vector3(10, 0, 0));
        if (endTrigger)
        {
            var trigger = f.Runtime.CreateObject("End");
            trigger.Transform.Position = end ?? new Vector3(10, 0, 0);
            trigger.AddComponent<BoxCollider>().isTrigger = true;
            trigger.AddComponent<LineEndTrigger>().shouldDisableSameItem = disableSameItem;
        }
        var place = f.Create<ConveyorInputPlace>(c =>
        {
            c.itemHolderOnLineTemplate = holder;
            c.linePaths.Add(path);
            c.itemMovementSpeedOnLine = speed;
            c.freeLineIn = freeLineIn;
            c.animationPlayer = player;
            c.takeaway = shelf;
            c.approachPositionTransform = c.Transform;
        });
        return new Line { F = f, Place = place, Shelf = shelf };
    }

    [Fact]
    public void The_entrance_stays_closed_for_its_time_after_every_item()
    {
        var line = Build(freeLineIn: 2f);
        line.Place.AddItem(line.F.NewItem(ItemType.Barrel));
        Assert.False(line.Place.CanReceiveItem());
        // Checks at 1.9 and 2.1 seconds bracket the two-second limit, so a frame of rounding
        // cannot decide the result.
        line.F.Runtime.RunSeconds(1.9f);
        Assert.False(line.Place.CanReceiveItem());
        line.F.Runtime.RunSeconds(0.2f);
        Assert.True(line.Place.CanReceiveItem());
    }

    [Fact]
    public void A_steady_supply_spaces_holders_by_speed_times_entrance_time()
    {
        // At 1.5 a second with two seconds between items, holders must be 1.5 x 2 = 3 apart. Seven
        // seconds admit items at about 0, 2, 4 and 6, and the leader covers only 10.5 of the 100.
        var line = Build(speed: 1.5f, freeLineIn: 2f, end: new Vector3(100, 0, 0));
        for (int frame = 0; frame < 60 * 7; frame++)
        {
            if (line.Place.CanReceiveItem()) line.Place.AddItem(line.F.NewItem(ItemType.Barrel));
            line.F.Runtime.Step(Frame);
        }
        var holders = line.Place.ItemHolders;
        Assert.True(holders.Count >= 3);
        // The list runs from oldest to newest, so the earlier entry has travelled further and the
        // difference is positive.
        for (int i = 1; i < holders.Count; i++)
            Assert.Equal(3f, holders[i - 1].DistanceTravelled - holders[i].DistanceTravelled, 1);
    }

    [Fact]
    public void A_holder_stops_at_the_path_end_while_its_distance_keeps_growing()
    {
        var line = Build(speed: 2f);
        line.Place.AddItem(line.F.NewItem(ItemType.Barrel));
        line.F.Runtime.RunSeconds(6f);
        var holder = line.Place.ItemHolders[0];
        // Six seconds at speed 2 make 12, though the path is only 10 long: the distance is not
        // clamped, the position is.
        Assert.Equal(12f, holder.DistanceTravelled, 1);
        Assert.Equal(10f, holder.Transform.Position.X, 2);
    }

    [Fact]
    public void A_holder_on_a_slope_stays_upright()
    {
        var line = Build(end: new Vector3(10, 5, 10));
        line.Place.AddItem(line.F.NewItem(ItemType.Barrel));
        var holder = line.Place.ItemHolders[0];
        for (int i = 0; i < 60; i++)
        {
            line.F.Runtime.Step(Frame);
            var up = holder.Transform.Up;
            // An up vector with Y of 1 has no pitch or roll, so the holder may only turn about the
            // vertical axis while it climbs.
            Assert.Equal(1f, up.Y, 4);
        }
    }

    [Fact]
    public void The_end_trigger_hands_the_item_to_the_shelf_and_releases_the_reservation()
    {
        var line = Build(speed: 5f, endTrigger: true);
        var item = line.F.NewItem(ItemType.Bottle);
        line.Place.AddItem(item);
        // The place is reserved as the item enters, long before it arrives, so that later items
        // cannot claim it.
        Assert.Equal(1, line.Shelf.LockedPlaceCount);

        // The 10 units take two seconds at speed 5; the third second leaves time for the handover.
        line.F.Runtime.RunSeconds(3f);

        Assert.Empty(line.Place.ItemHolders);
        Assert.Equal(0, line.Shelf.LockedPlaceCount);
        Assert.Equal(new[] { item }, line.Shelf.Items);
        // The holder object must be gone from the scene too, not just dropped from the line's
        // list.
        Assert.Empty(line.F.Runtime.Scene.FindAll<ItemHolderOnLine>());
    }

    [Fact]
    public void A_holder_that_finds_the_shelf_full_waits_at_the_end_with_its_item_until_there_is_room_and_the_one_with_a_place_goes_first()
    {
        var line = Build(speed: 5f, endTrigger: true);
        var first = line.F.NewItem(ItemType.Bottle);
        line.Place.AddItem(first);
        // Filled behind the line's back: the place it reserved for the item is taken.
        foreach (var place in line.Shelf.itemPlaces) place.PutItem(line.F.NewItem(ItemType.Crate));
        var second = line.F.NewItem(ItemType.Bottle);
        // AddItem is called without asking CanReceiveItem, so the second item enters in the same
        // frame as the first and both arrive together.
        line.Place.AddItem(second);

        // Both arrive after about two seconds and then wait for about two more.
        line.F.Runtime.RunSeconds(4f);

        Assert.Equal(2, line.Place.ItemHolders.Count);
        Assert.Same(first, line.Place.ItemHolders[0].Item);
        Assert.Equal(new Vector3(10, 0, 0), first.Transform.Position);
        // The second found no room when it went on, so only the first keeps a place.
        Assert.Equal(new[] { true, false }, line.Place.ItemHolders.Select(h => h.HoldsPlace));
        Assert.Equal(1, line.Shelf.LockedPlaceCount);
        Assert.Equal(0, LooseItems.Count(line.F.Runtime));
        // Each holder's wait counts once, however long it lasts; counting every waiting frame
        // would give far more than 2.
        Assert.Equal(2, ProductionStats.Of(line.F.Runtime).LineEndsWaited);

        // Room for one: the holder that arrived first delivers; the other keeps waiting.
        Component.Destroy(line.Shelf.itemPlaces[5].RemoveItem().SceneObject);
        line.F.Runtime.Run(2);
        // The crates were put straight into the places, so the shelf's own list holds only what
        // the line delivered, although seven crates still stand there.
        Assert.Equal(new[] { first }, line.Shelf.Items);
        Assert.Same(second, Assert.Single(line.Place.ItemHolders).Item);
        Assert.Equal(0, line.Shelf.LockedPlaceCount);

        Component.Destroy(line.Shelf.itemPlaces[2].RemoveItem().SceneObject);
        line.F.Runtime.Run(2);
        // The order is that of delivery, not of places: the first item took place 5 and the second
        // took place 2.
        Assert.Equal(new[] { first, second }, line.Shelf.Items);
        Assert.Empty(line.Place.ItemHolders);
        Assert.Equal(0, line.Shelf.LockedPlaceCount);
        Assert.Equal(0, LooseItems.Count(line.F.Runtime));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void A_holder_entering_the_end_twice_is_reported_once_only_when_the_trigger_says_so(bool disableSameItem, int reports)
    {
        // The holder is made by hand and moved directly, with no conveyor involved, so only the
        // trigger decides how often the end is reported.
        var f = new PlantFixture();
        var trigger = f.Runtime.CreateObject("End");
        trigger.AddComponent<BoxCollider>().isTrigger = true;
        trigger.AddComponent<LineEndTrigger>().shouldDisableSameItem = disableSameItem;
        var holderObject = f.Runtime.CreateObject("Holder");
        holderObject.AddComponent<SphereCollider>().radius = 0.2f;
        var holder = holderObject.AddComponent<ItemHolderOnLine>();
        holder.parent = holderObject.Transform;
        holder.PutItem(f.NewItem(ItemType.Crate));
        int reached = 0;
        holder.ReachedLineEnd += _ => reached++;

        // The trigger sits at 0 and 5 is well outside it, so this enters twice. Starting at 5
        // keeps the holder's creation at 0 from counting as an entry, and the step after each move
        // lets physics notice it.
        foreach (var x in new[] { 5f, 0f, 5f, 0f })
        {
            holderObject.Transform.Position = new Vector3(x, 0, 0);
            f.Runtime.Step(Frame);
        }

        Assert.Equal(reports, reached);
    }

    [Fact]
    public void The_line_registers_with_its_machine_while_busy_and_unregisters_once_empty()
    {
        var line = Build(speed: 20f, freeLineIn: 0.1f, endTrigger: true);
        var model = line.F.Runtime.CreateObject("Model");
        // The model stays inactive while its fields are filled in, so that it is switched on with
        // its animator and first animation already set.
        model.SetActive(false);
        var animator = model.AddComponent<Animator>();
        animator.controller = "machine";
        var controller = model.AddComponent<EquipmentAnimationController>();
        controller.animator = animator;
        controller.initialAnimation = EquipmentAnimations.Idle;
        model.SetActive(true);
        line.Place.animationPlayer.equipmentAnimators.Add(controller);

        // The second round shows that a line which has unregistered can register again.
        for (int round = 0; round < 2; round++)
        {
            line.Place.AddItem(line.F.NewItem(ItemType.Bottle));
            // Adding an item changes nothing by itself; the line registers during the next step.
            Assert.Equal(EquipmentAnimations.Idle, controller.CurrentType);
            line.F.Runtime.Step(Frame);
            Assert.Equal(EquipmentAnimations.Active, controller.CurrentType);
            // The item crosses the 10 units in half a second at speed 20, so two seconds surely
            // empty the line.
            line.F.Runtime.RunSeconds(2f);
            Assert.Empty(line.Place.ItemHolders);
            Assert.Equal(EquipmentAnimations.Idle, controller.CurrentType);
        }
    }

    // Holders that follow one another are given the poses worked out for the one ahead at the
    // same distance; whatever moves the path or the line must not leave them on the old poses.
    [Theory]
    [InlineData("nothing")]
    [InlineData("line moved")]
    [InlineData("line turned")]
    [InlineData("path moved")]
    [InlineData("path point edited")]
    [InlineData("holder put under another parent")]
    public void Holders_stand_on_the_path_at_their_distance_whatever_moved_since_the_one_ahead_passed(string change)
    {
        var line = Build(freeLineIn: 0.25f, end: new Vector3(100, 0, 0));
        var path = line.Place.linePaths[0];
        var rt = line.F.Runtime;
        // A quarter second at speed 1 puts the holders 0.25 apart, a whole 15 frames. Followers
        // therefore come to the very distances the one ahead passed, and the leader is at about
        // 1.0 when the change is made.
        for (int i = 0; i < 4; i++)
        {
            line.Place.AddItem(line.F.NewItem(ItemType.Barrel));
            rt.RunSeconds(0.25f);
        }
        var holders = line.Place.ItemHolders;
        switch (change)
        {
            case "line moved": line.Place.Transform.Position += new Vector3(0f, 2f, 3f); break;
            case "line turned": line.Place.Transform.Rotation = MathUtil.Euler(0f, 40f, 0f); break;
            case "path moved": path.Transform.Position += new Vector3(0f, 0f, 5f); break;
            case "path point edited":
                path.points[2] += new Vector3(0f, 0f, 20f);
                path.points[3] += new Vector3(0f, 0f, 1f);
                break;
            case "holder put under another parent":
                var elsewhere = rt.CreateObject("elsewhere").Transform;
                elsewhere.Position = new Vector3(0f, 0f, 7f);
                // Only the last holder changes parent. A pose reused from the one ahead as a local
                // position would now be 7 off in Z.
                holders[^1].Transform.SetParent(elsewhere, true);
                break;
        }
        // Each step again, so that every holder reaches a distance one ahead of it passed before the change.
        for (int frame = 0; frame < 60; frame++)
        {
            // Sixty frames add 1.0 to each distance, so even the last holder, starting at about
            // 0.25, passes the point where the leader was at the change.
            rt.Step(Frame);
            foreach (var holder in holders)
            {
                // The expected pose is asked of the path afresh each frame, so a stale stored pose
                // shows up as a difference.
                path.GetPointAndDirectionAtDistance(holder.DistanceTravelled, out var point, out var direction);
                Assert.True(Vector3.Distance(point, holder.Transform.Position) < 1e-4f, $"{change}: {holder.Transform.Position} against {point}");
                var heading = MathUtil.YawRotation(direction.X, direction.Z);
                Assert.True(MathUtil.Angle(heading, holder.Transform.Rotation) < 0.01f, change);
            }
        }
    }

    [Fact]
    public void Every_holder_follows_the_path_picked_for_the_newest_item()
    {
        var line = Build(freeLineIn: 0.01f, end: new Vector3(100, 0, 0));
        // The second path runs beside the first at Z 50, so a holder's Z tells which path it
        // follows.
        var other = StraightPath(line.F, new Vector3(0, 0, 50), new Vector3(100, 0, 50));
        line.Place.linePaths.Add(other);
        var holders = line.Place.ItemHolders;
        var picks = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            line.Place.AddItem(line.F.NewItem(ItemType.Barrel));
            line.F.Runtime.Step(Frame);
            var newest = line.Place.ItemHolders[^1].Transform.Position.Z;
            picks.Add(newest);
            // Older holders must switch to the newest item's path as well, rather than finish on
            // the one they started on.
            for (int h = 0; h < holders.Count; h++) Assert.Equal(newest, holders[h].Transform.Position.Z, 3);
        }
        // Twenty items give both paths ample chance to be picked; a line that kept to one would
        // leave a single value here.
        Assert.Equal(new HashSet<float> { 0f, 50f }, picks);
    }

    [Fact]
    public void The_belt_texture_scrolls_its_speed_in_widths_per_second_on_its_own_material_copy()
    {
        var f = new PlantFixture();
        var shared = new[] { new Material(), new Material() };
        var belt = f.Runtime.CreateObject("Belt").AddComponent<MeshRenderer>();
        belt.SharedMaterials = shared;
        f.Create<ConveyorLineAnimator>(a =>
        {
            a.conveyorRenderer = belt;
            a.config = new ConveyorLineAnimatorConfig();
        });

        f.Runtime.RunSeconds(10f);

        // An offset of 1 after ten seconds means a tenth of a width each second. Only the second
        // material is checked for scrolling.
        Assert.Equal(1f, belt.Materials[1].textureOffset.X, 2);
        Assert.Equal(0f, belt.Materials[1].textureOffset.Y);
        // The shared material must keep its zero offset, or other renderers using it would scroll
        // along.
        Assert.Equal(Vector2.Zero, shared[1].textureOffset);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_trigger_forgets_items_once_destroyed_but_still_knows_the_live_ones(bool disableSameItem)
    {
        var line = Build(speed: 20f, freeLineIn: 0.1f, endTrigger: true, disableSameItem: disableSameItem);
        var trigger = line.F.Runtime.Scene.FindFirst<LineEndTrigger>()!;
        Item? first = null;
        int destroyed = 0;
        // Items can enter every 0.1 seconds, so 300 need about 30 seconds; the 60-second cap ends
        // the loop if the line gets stuck.
        for (int frame = 0; frame < 60 * 60 && destroyed < 300; frame++)
        {
            if (line.Place.CanReceiveItem()) line.Place.AddItem(line.F.NewItem(ItemType.Bottle));
            line.F.Runtime.Step(Frame);
            // The first arrival stays on the shelf; the truck takes every later one away.
            var items = line.Shelf.Items;
            // Goes backwards because removing an item shifts those after it.
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (first == null) first = item;
                if (ReferenceEquals(item, first)) continue;
                line.Shelf.RemoveItem(item);
                Component.Destroy(item.SceneObject);
                destroyed++;
            }
        }

        Assert.Equal(300, destroyed);
        // Over 300 items have passed the trigger by now, so at most 64 remembered proves that
        // destroyed ones are dropped. The lower bound is 1 because the first item is still alive.
        Assert.InRange(trigger.ItemsTriggered.Count, 1, 64);
        Assert.Contains(first, trigger.ItemsTriggered);
    }
}

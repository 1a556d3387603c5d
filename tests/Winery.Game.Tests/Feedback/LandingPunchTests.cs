/*
 * Checks the scale punch an item makes when a holder takes it, first with single items and then
 * over a run of the whole plant. NewItem makes an item whose punch is ready, Land hands it to one
 * of two kinds of holder, and the tests then step frames and read the scale. The plant test has no
 * such control, so it recognises a landing by a change of the item's parent from one frame to the
 * next.
 */
using System.Numerics;
using Core.Feedback;
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine.Core;
using Winery.Game.Tests.Plant;
using Winery.Game.Tests.Utils;

namespace Winery.Game.Tests.Feedback;

public class LandingPunchTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// The item is stepped one frame before it is returned, so its components have started and a
    /// landing can pop in the very next frame.
    /// </summary>
    private static (Runtime Runtime, Item Item, LandingPunch Punch) NewItem()
    {
        var rt = Fixture.NewRuntime();
        var obj = rt.CreateObject("crate");
        var item = new Item { type = ItemType.Crate };
        obj.AddComponent(item);
        var punch = obj.AddComponent<LandingPunch>();
        rt.Step(Step);
        return (rt, item, punch);
    }

    /// <summary>The two holders an item is handed to by code of their own: a shelf's place and a conveyor holder.</summary>
    public static TheoryData<string> Holders => new() { "item place", "line holder" };

    /// <summary>
    /// The two holders take an item through separate code, so each has to set off the punch. Any
    /// name other than "item place" gives the line holder, whose parent is set before it joins its
    /// object.
    /// </summary>
    private static void Land(Runtime rt, Item item, string holder)
    {
        var obj = rt.CreateObject(holder);
        if (holder == "item place") obj.AddComponent<ItemPlace>().PutItem(item);
        else
        {
            var line = new ItemHolderOnLine { parent = obj.Transform };
            obj.AddComponent(line);
            line.PutItem(item);
        }
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void A_landing_item_jumps_up_in_scale_and_settles_back_to_exactly_one(string holder)
    {
        var (rt, item, punch) = NewItem();
        Land(rt, item, holder);
        // The landing itself does not change the scale yet; one frame later it stands at the full
        // punch scale.
        rt.Step(Step);
        Assert.True(punch.Punching);
        Assert.Equal(punch.punchScale, item.Transform.LocalScale.X, 3);

        // Keeps the lowest scale seen on the way back, to measure how far the ease dips below one.
        float smallest = float.MaxValue;
        while (punch.Punching)
        {
            rt.Step(Step);
            smallest = MathF.Min(smallest, item.Transform.LocalScale.X);
        }
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        // The ease overshoots a little past one on its way back, and no further.
        Assert.InRange(smallest, 0.9f, 1f);
        // The clock has run since the runtime was made, so it includes the frame stepped in
        // NewItem. The 0.1 s of slack is six frames.
        Assert.InRange(rt.Time.Time, punch.duration, punch.duration + 0.1f);
    }

    [Fact]
    public void Being_let_go_is_no_landing_and_a_landing_mid_punch_starts_the_punch_again()
    {
        var (rt, item, punch) = NewItem();
        Assert.False(punch.Punching);

        var place = rt.CreateObject("place").AddComponent<ItemPlace>();
        place.PutItem(item);
        rt.RunSeconds(0.1f);
        var other = rt.CreateObject("other place").AddComponent<ItemPlace>();
        // Removing and putting happen between two frames. Had the first punch simply run on, the
        // scale would be below its peak by now, so the full punch scale shows a fresh start.
        place.RemoveItem();
        other.PutItem(item);
        rt.Step(Step);
        Assert.Equal(punch.punchScale, item.Transform.LocalScale.X, 3);

        rt.RunSeconds(1f);
        other.RemoveItem();
        rt.RunSeconds(0.5f);
        Assert.False(punch.Punching);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void An_item_destroyed_mid_punch_ends_its_punch_quietly_and_a_resting_item_costs_nothing()
    {
        var (rt, item, punch) = NewItem();
        rt.CreateObject("place").AddComponent<ItemPlace>().PutItem(item);
        // Three frames leave the punch under way when its object is destroyed; its tween must then
        // leave the runtime's list too.
        rt.Run(3);
        rt.Destroy(item.SceneObject);
        rt.RunSeconds(0.5f);
        Assert.Equal(0, rt.Tweens.ActiveCount);

        var (still, _, _) = NewItem();
        // A second of warm-up keeps first-time work out of the measured 120 frames. This item was
        // never handed to a holder.
        still.RunSeconds(1f);
        Assert.Equal(0L, Allocations.Cleanest(() => still.Run(120)));
    }

    [Fact]
    public void In_the_plant_every_hand_over_pops_and_between_them_goods_keep_their_own_size()
    {
        var (rt, log) = PlantRun.Load();
        // The parent each item had when last seen. An item missing here is new, which differs from
        // one recorded with no parent.
        var parents = new Dictionary<Item, Transform?>();
        var landedOn = new HashSet<string>();
        var items = new List<Item>();
        // Items that landed without popping at once. They get one frame of grace: the next frame
        // without another landing takes them out and demands the pop.
        var late = new HashSet<Item>();
        // 60 * 40 frames are 40 seconds of plant time, which has to be long enough for goods to
        // reach all five kinds of holder checked at the end.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            rt.Step(Step);
            rt.Scene.FindAll(items);
            foreach (var item in items)
            {
                // A landing is a parent that is new to the item: root to anchor counts, and so
                // does anchor to slot, but going from a holder back to no parent does not.
                var parent = item.Transform.Parent;
                var punch = item.GetComponent<LandingPunch>()!;
                // New goods are made at the scene root and handed over at once: their first holder is a landing too.
                bool landed = parent != null && (!parents.TryGetValue(item, out var before) || parent != before);
                // Stored only after the comparison, so that the next frame is compared with this
                // one.
                parents[item] = parent;
                if (landed)
                {
                    landedOn.Add(Kind(parent!));
                    // Goods made during a frame start their components in the next one: they pop a frame late.
                    if (!Popping(item, punch)) late.Add(item);
                }
                else if (late.Remove(item))
                {
                    Assert.True(Popping(item, punch), $"{item.Name} landed on {parent?.SceneObject.Name} without a punch");
                }
                else if (!punch.Punching)
                {
                    Assert.True(item.Transform.LocalScale == Vector3.One, $"{item.Name} rests at scale {item.Transform.LocalScale}");
                }
            }
        }
        // The set has no order of its own, so it is sorted to match the alphabetical list.
        Assert.Equal(new[] { "barrel holder", "carry anchor", "crate slot", "line holder", "shelf place" }, landedOn.Order());
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Punching alone stays true to the end of the settling, so the scale must also be above 1.1 to
    /// tell a fresh pop from one that is nearly over.
    /// </summary>
    private static bool Popping(Item item, LandingPunch punch) => punch.Punching && item.Transform.LocalScale.X > 1.1f;

    /// <summary>
    /// Folds numbered slots and places into one kind each. An unknown holder keeps its own name and
    /// so fails the comparison of kinds, which makes a new sort of holder show up.
    /// </summary>
    private static string Kind(Transform holder) => holder.SceneObject.Name switch
    {
        "CarryAnchor" => "carry anchor",
        "Anchor" => "line holder",
        "BarrelHolder" => "barrel holder",
        var n when n.StartsWith("Slot", StringComparison.Ordinal) => "crate slot",
        var n when n.StartsWith("Place", StringComparison.Ordinal) => "shelf place",
        var n => n,
    };
}

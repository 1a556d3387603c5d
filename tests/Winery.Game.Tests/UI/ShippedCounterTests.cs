/*
 * Checks that the shipped counter counts what the truck receives and floats a "+1" over it. The
 * first test builds a small scene by hand with two sinks, of which only one is a truck, and feeds
 * them items directly. The second loads the plant and lets production deliver the crates,
 * listening to the truck's own event to compare with the counter. Both need a frame or two before
 * the counter has started and knows its trucks.
 */
using System.Numerics;
using Core.Production.InputPlaces;
using Core.Production.Items;
using UI.Gameplay;
using UI.TextPopups;
using Utils;
using Winery.Engine.Core;
using Winery.Engine.UI;
using Winery.Game.Tests.Plant;
using Winery.Game.Tests.Production;

namespace Winery.Game.Tests.UI;

public class ShippedCounterTests
{
    private static DestroyInputPlace Sink(PlantFixture f, string name, Vector3 at) => f.Create<DestroyInputPlace>(p =>
    {
        p.Transform.Position = at;
        p.approachPositionTransform = p.Transform;
        p.takeaway = f.Shelf(1, at);
    }, name);

    /// <summary>A "+1" like the plant's: a world canvas whose label grows, holds and fades in 1.4 s.</summary>
    private static TextPopup PlusOne(Runtime rt)
    {
        // Built as a template, so it does not show up when the scene is searched for popups; only
        // its clones do.
        var root = new SceneObject(rt, "plus-one", null, isTemplate: true);
        root.AddComponent<UiRect>();
        root.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        var label = new SceneObject(rt, "label", root.Transform, isTemplate: true);
        label.AddComponent<UiRect>();
        var text = label.AddComponent<UiText>();
        text.Text = "+1";
        var popup = root.AddComponent<TextPopup>();
        popup.text = text;
        popup.becomeVisibleDuration = 0.2f;
        popup.visibleDuration = 0.5f;
        popup.becomeInvisibleType = ChangeVisibleType.Fade;
        popup.becomeInvisibleDuration = 0.25f;
        return popup;
    }

    [Fact]
    public void Each_item_the_truck_receives_counts_once_and_floats_a_plus_one_over_that_truck()
    {
        var f = new PlantFixture();
        var rt = f.Runtime;
        var truck = Sink(f, "ShippingTruck", new Vector3(-10f, 0f, 4f));
        var bin = Sink(f, "Bin", new Vector3(5f, 0f, 0f));
        var counter = f.Create<ShippedCounter>(c =>
        {
            c.label = rt.CreateObject("label").AddComponent<UiText>();
            c.shippedTextTemplate = PlusOne(rt);
            c.shippedTextOffset = new Vector3(0f, 3f, 0f);
        });
        // Start runs in this step. The sinks differ only in name and place, and the counter picks
        // up just the truck.
        rt.Step(1f / 60f);
        Assert.Equal("Shipped: 0", counter.label!.Text);
        Assert.Same(truck, Assert.Single(counter.Trucks));

        var crate = f.NewItem(ItemType.Crate);
        truck.AddItem(crate);
        bin.AddItem(f.NewItem(ItemType.Bottle));
        rt.Step(1f / 60f);
        Assert.Equal((1, "Shipped: 1"), (counter.Shipped, counter.label.Text));
        // The variable still holds its reference, so this passes through the item type's own ==
        // operator, which treats a destroyed object as null.
        Assert.True(crate == null);
        var plusOne = Assert.Single(rt.Scene.FindAll<TextPopup>());
        // The truck's (-10, 0, 4) plus the offset (0, 3, 0).
        Assert.Equal(new Vector3(-10f, 3f, 4f), plusOne.Transform.Position);

        truck.AddItem(f.NewItem(ItemType.Crate));
        // No frame has run since the item went in, so the popup is spawned during AddItem itself.
        // The first one is still inside its 1.4 s life.
        Assert.Equal(2, rt.Scene.FindAll<TextPopup>().Count);
        rt.RunSeconds(2f);
        Assert.Empty(rt.Scene.FindAll<TextPopup>());

        // Switched off it hears nothing; on again it goes on counting from where it was.
        counter.Enabled = false;
        truck.AddItem(f.NewItem(ItemType.Crate));
        counter.Enabled = true;
        truck.AddItem(f.NewItem(ItemType.Crate));
        // Four crates went in, but the one taken while the counter was off is not made up for: 2 +
        // 0 + 1 = 3.
        Assert.Equal((3, "Shipped: 3"), (counter.Shipped, counter.label.Text));
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void In_the_plant_the_counter_follows_the_crates_the_truck_takes_and_the_plus_one_rises_over_it()
    {
        var (rt, log) = PlantRun.Load();
        // The top bar is shown in the first frame, so the counter starts in the second.
        rt.Run(2);
        GameTimer.InstanceIn(rt).ChangeTimeScale(2);
        var counter = rt.Scene.FindFirst<ShippedCounter>()!;
        var truck = Assert.Single(counter.Trucks);
        Assert.Equal("ShippingTruck", truck.Name);
        var kinds = new List<ItemType>();
        truck.ItemReceived += (_, item) => kinds.Add(item.Type);
        Vector3? risingFrom = null;
        // The cap of 3600 frames turns a stalled plant into a failed assertion below instead of an
        // endless loop.
        for (int frame = 0; frame < 60 * 60 && kinds.Count < 2; frame++)
        {
            rt.Step(1f / 60f);
            var popup = rt.Scene.FindFirst<TextPopup>();
            // Keeps the position of the first popup seen; the second crate's popup must not
            // overwrite it.
            if (popup != null && risingFrom == null) risingFrom = popup.Transform.Position;
        }

        Assert.Equal(new[] { ItemType.Crate, ItemType.Crate }, kinds);
        Assert.Equal(2, counter.Shipped);
        Assert.Equal("Shipped: 2", counter.label!.Text);
        Assert.Equal(truck.Transform.Position + counter.shippedTextOffset, risingFrom);
        Assert.Empty(log.Errors);
    }
}

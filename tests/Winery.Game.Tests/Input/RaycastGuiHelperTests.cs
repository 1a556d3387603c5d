/*
 * Casts screen points at images laid out by InputFixture and checks which elements
 * RaycastGuiHelper returns, by position and by layer mask. Each test builds its own fixture,
 * places images by x, y, width and height, and names the hits through SceneObject.Name. The list a
 * cast returns is shared between helpers, so a result has to be read before the next cast is made.
 */
using System.Numerics;
using Core.Input;
using Winery.Engine.Physics;

namespace Winery.Game.Tests.Input;

public class RaycastGuiHelperTests
{
    [Fact]
    public void Casts_share_one_list_that_each_cast_refills()
    {
        var f = new InputFixture();
        f.AddImage("left", 0, 0, 100, 100);
        f.AddImage("right", 200, 0, 100, 100);
        // A second helper on the same event system, to show that the list is shared across
        // instances and not kept by each one.
        var other = new RaycastGuiHelper { currentUiDispatcher = f.EventSystem };
        f.Runtime.CreateObject("other").AddComponent(other);

        var first = f.GuiHelper.RaycastGui(new Vector2(50, 50));
        Assert.Equal("left", Assert.Single(first).SceneObject.Name);
        var second = other.RaycastGui(new Vector2(250, 50));
        Assert.Same(first, second);
        // The variable held "left" until the other helper's cast refilled the same list.
        Assert.Equal("right", Assert.Single(first).SceneObject.Name);
        // x = 150 lies in the gap between left (0 to 100) and right (200 to 300), so a miss must
        // empty the list, not leave the last hit in it.
        Assert.Empty(f.GuiHelper.RaycastGui(new Vector2(150, 50)));
    }

    [Fact]
    public void The_layer_mask_filters_what_was_hit()
    {
        var f = new InputFixture();
        f.AddImage("panel", 0, 0, 100, 100);
        var point = new Vector2(50, 50);
        Assert.True(f.GuiHelper.IsPointOverGui(point));
        // IsPointOverGui has just found the panel at this point, so an empty result here comes
        // from the mask and not from a miss.
        Assert.Empty(f.GuiHelper.RaycastGui(point, Layers.GetMask("Default")));
        Assert.Equal("panel", Assert.Single(f.GuiHelper.RaycastGui(point, Layers.AllMask)).SceneObject.Name);
    }

    [Fact]
    public void An_element_off_the_ui_layer_is_not_ui()
    {
        var f = new InputFixture();
        f.AddImage("sign", 0, 0, 100, 100, layer: Layers.Default);
        Assert.False(f.GuiHelper.IsPointOverGui(new Vector2(50, 50)));
    }

    // The ray casters find an element whatever its layer; only the mask decides what the cast keeps.
    [Theory]
    [InlineData(Layers.Default, Layers.AllMask, true)]
    [InlineData(Layers.Default, 1 << Layers.Default, true)]
    [InlineData(Layers.Default, 1 << Layers.UI, false)]
    [InlineData(Layers.Items, (1 << Layers.UI) | (1 << Layers.Items), true)]
    [InlineData(Layers.UI, ~(1 << Layers.UI), false)]
    public void The_mask_keeps_an_element_exactly_when_it_holds_the_element_layer(int layer, int mask, bool kept)
    {
        var f = new InputFixture();
        f.AddImage("sign", 0, 0, 100, 100, layer);
        var hits = f.GuiHelper.RaycastGui(new Vector2(50, 50), mask);
        if (kept) Assert.Equal("sign", Assert.Single(hits).SceneObject.Name);
        else Assert.Empty(hits);
    }
}

/*
 * Pins down the layout arithmetic of UiRect and Canvas: anchors, pivot, position and size turned
 * into screen pixels or world corners, and screen size turned into a scale factor. Layout y grows
 * upwards while ScreenRect y grows downwards from the top left, so many expected values are the
 * screen height minus something. Rects are mostly read right after a change, without a frame, so
 * they must follow parents, screen and transforms on their own. The last two tests cover how
 * UiImage treats bad data.
 */
using System.Numerics;
using Winery.Engine.Data;
using Winery.Engine.UI;
using static Winery.Engine.Tests.UI.UiFixture;

namespace Winery.Engine.Tests.UI;

public class UiRectLayoutTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    // The loader's way in: the data field by its data name, with no setter in between.
    private static void SetAsData(object target, string field, object? value) => DataFields.Of(target.GetType())[field].SetValue(target, value);

    /// <summary>
    /// Take the bottom left case: 20 up from the bottom with a height of 50 puts the top at 500 -
    /// 20 - 50 = 430. With a pivot of 2 the left edge lies two widths left of the position, 300 - 2
    /// * 100 = 100.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, PixelRect> PinnedCases => new()
    {
        // name, anchor, pivot, anchoredPosition, size → expected on a 1000 x 500 screen
        { "centre, centred", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(100, 50), new PixelRect(450, 225, 100, 50) },
        { "bottom left corner", V(0, 0), V(0, 0), V(10, 20), V(100, 50), new PixelRect(10, 430, 100, 50) },
        { "top right corner, pivot at its top right", V(1, 1), V(1, 1), V(-5, -5), V(100, 50), new PixelRect(895, 5, 100, 50) },
        { "top centre, pivot at its top", V(0.5f, 1), V(0.5f, 1), V(0, -10), V(200, 40), new PixelRect(400, 10, 200, 40) },
        { "centre, up is positive", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 100), V(100, 50), new PixelRect(450, 125, 100, 50) },
        { "pivot outside the element", V(0, 0), V(2, 0), V(300, 0), V(100, 50), new PixelRect(100, 450, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(PinnedCases))]
    public void A_pinned_element_sits_at_its_anchor_moved_by_its_pivot_and_position(string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, PixelRect expected)
    {
        // Only labels the case in the test results.
        _ = name;
        var rt = NewRuntime(800, 600);
        // The runtime starts at another size, so a layout that kept the starting size would fail
        // here.
        UiScreen.SetScreenSize(rt, 1000, 500);
        var canvas = AddCanvas(rt);
        var rect = AddRect(canvas, "e", anchor, pivot, position, size);
        Assert.Equal(expected, rect.ScreenRect);
    }

    /// <summary>A stretched element takes its size from the rect on its parent: after a move to another parent, and after that parent's rect is replaced.</summary>
    [Fact]
    public void An_element_follows_the_rect_of_the_parent_it_has_now()
    {
        var rt = NewRuntime(800, 600);
        var canvas = AddCanvas(rt);
        var a = AddRect(canvas, "a", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(200, 100));
        var b = AddRect(canvas, "b", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(300, 50));
        // Anchored to all four edges with no size delta, so its size equals its parent's and shows
        // which parent is in use.
        var child = AddRect(a, "child", V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0));
        Assert.Equal(V(200, 100), child.Size);

        // Without keeping the world pose the child's own layout values stand and are applied to
        // the new parent.
        child.Transform.SetParent(b.Transform, keepWorldPose: false);
        Assert.Equal(V(300, 50), child.Size);

        // Destroys only the rect; its object lives on with the child still below it, and gets a
        // new rect after the frame.
        rt.Destroy(b);
        rt.Step(1f / 60f);
        var replaced = b.SceneObject.AddComponent<UiRect>();
        replaced.sizeDelta = V(120, 60);
        Assert.Equal(V(120, 60), child.Size);
        // Only the new rect's size was set, so this also shows that a rect starts out centred:
        // (800 - 120) / 2 = 340 and (600 - 60) / 2 = 270.
        Assert.Equal(new PixelRect(340, 270, 120, 60), child.ScreenRect);
    }

    [Fact]
    public void Stretched_anchors_follow_the_screen_and_size_delta_insets_the_edges()
    {
        var rt = NewRuntime(800, 600);
        var canvas = AddCanvas(rt);
        // Full width minus 20 on each side, the top quarter of the screen, 10 down from the top.
        var bar = AddRect(canvas, "bar", V(0, 0.75f), V(1, 1), V(0.5f, 1), V(0, -10), V(-40, 0));
        // The width is 800 - 40 = 760, split evenly by the centred pivot to leave 20 each side,
        // and the height is a quarter of 600. On the 400 x 1000 screen the same sums give 360 and
        // 250.
        Assert.Equal(new PixelRect(20, 10, 760, 150), bar.ScreenRect);

        UiScreen.SetScreenSize(rt, 400, 1000);
        Assert.Equal(new PixelRect(20, 10, 360, 250), bar.ScreenRect);
    }

    [Fact]
    public void Nested_rects_lay_out_inside_their_parent_and_follow_it()
    {
        var rt = NewRuntime(800, 600);
        var canvas = AddCanvas(rt);
        var panel = AddRect(canvas, "panel", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(400, 300));
        var fill = AddRect(panel, "fill", V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-20, -20));
        var icon = AddRect(fill, "icon", V(1, 0), V(1, 0), V(20, 30), V(40, 40));
        Assert.Equal(new PixelRect(200, 150, 400, 300), panel.ScreenRect);
        Assert.Equal(new PixelRect(210, 160, 380, 280), fill.ScreenRect);
        // The fill's bottom right corner is (590, 440). The icon's own corner goes 20 right and 30
        // up from it, to (610, 410), so its top left is (570, 370). It reaches past its parent and
        // is not cut off.
        Assert.Equal(new PixelRect(570, 370, 40, 40), icon.ScreenRect);

        // Only the panel moves, yet the icon two levels down shifts by the same 100 right and 50
        // down.
        panel.anchoredPosition = V(100, -50);
        Assert.Equal(new PixelRect(670, 420, 40, 40), icon.ScreenRect);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot_and_a_moved_one_carries_them()
    {
        var rt = NewRuntime(800, 600);
        var canvas = AddCanvas(rt);
        var button = AddRect(canvas, "button", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(200, 100));
        var label = AddRect(button, "label", V(0, 0), V(0, 0), V(0, 0), V(0, 0), V(50, 20));
        button.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Doubling about the pivot at (400, 300) spreads the button equally both ways. The label
        // stays in the bottom left corner at twice its size: the bottom is 400, so its top is 400
        // - 40 = 360.
        Assert.Equal(new PixelRect(200, 200, 400, 200), button.ScreenRect);
        Assert.Equal(new PixelRect(200, 360, 100, 40), label.ScreenRect);

        button.Transform.LocalScale = Vector3.One;
        // The local position is added to the laid-out place rather than replacing it: from (300,
        // 250) it goes 10 right and 20 up.
        button.Transform.LocalPosition = new Vector3(10f, 20f, 0f);
        Assert.Equal(new PixelRect(310, 230, 200, 100), button.ScreenRect);
    }

    /// <summary>
    /// The reference is 1080 x 1920. With a match of 0 only the width ratio counts, 2160 / 1080 =
    /// 2; with 1 only the height ratio, 3840 / 1920 = 2.
    /// </summary>
    public static TheoryData<CanvasScaleMode, float, int, int, float> ScaleCases => new()
    {
        { CanvasScaleMode.ConstantPixelSize, 0f, 2160, 3840, 1f },
        { CanvasScaleMode.ScaleWithScreenSize, 0f, 2160, 3840, 2f },
        { CanvasScaleMode.ScaleWithScreenSize, 1f, 540, 3840, 2f },
        { CanvasScaleMode.ScaleWithScreenSize, 0f, 540, 3840, 0.5f },
        // Twice as wide and half as tall, matched halfway: the log-space blend gives 1.
        { CanvasScaleMode.ScaleWithScreenSize, 0.5f, 2160, 960, 1f },
        // The shorter sides meet whichever way the screen is turned; the match does not count.
        { CanvasScaleMode.ScaleWithShorterSide, 0.5f, 2160, 3840, 2f },
        { CanvasScaleMode.ScaleWithShorterSide, 0f, 3840, 2160, 2f },
        { CanvasScaleMode.ScaleWithShorterSide, 1f, 540, 3840, 0.5f },
        { CanvasScaleMode.ScaleWithShorterSide, 0.5f, 1080, 2340, 1f },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void The_scale_factor_follows_the_scale_mode_and_the_match(CanvasScaleMode mode, float match, int width, int height, float expected)
    {
        var rt = NewRuntime(width, height);
        var canvas = AddCanvas(rt);
        canvas.scaleMode = mode;
        canvas.referenceWidth = 1080;
        canvas.referenceHeight = 1920;
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// The size in units is the screen divided by the scale. For 800 x 1200 the scale is 800 / 720,
    /// so the canvas is 720 units wide and 1200 * 720 / 800 = 1080 high.
    /// </summary>
    [Theory]
    [InlineData(360, 640, 720, 1280)]
    [InlineData(720, 1280, 720, 1280)]
    [InlineData(800, 1200, 720, 1080)]
    [InlineData(1080, 2340, 720, 1560)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720)]
    public void A_canvas_scaled_by_its_shorter_side_is_as_many_units_across_the_short_side_as_its_reference(int width, int height, float unitsWide, float unitsHigh)
    {
        var canvas = AddCanvas(NewRuntime(width, height));
        canvas.scaleMode = CanvasScaleMode.ScaleWithShorterSide;
        canvas.referenceWidth = 1280;
        canvas.referenceHeight = 720;
        Assert.Equal(unitsWide, canvas.Size.X, 2);
        Assert.Equal(unitsHigh, canvas.Size.Y, 2);
    }

    [Fact]
    public void A_scaled_canvas_keeps_a_reference_layout_in_proportion()
    {
        var rt = NewRuntime(540, 960);
        var canvas = AddCanvas(rt);
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.referenceWidth = 1080;
        canvas.referenceHeight = 1920;
        var button = AddRect(canvas, "button", V(0.5f, 0), V(0.5f, 0), V(0, 100), V(400, 200));
        // At a scale of 0.5 the button becomes 200 x 100, and its offset of 100 becomes 50: x is
        // (540 - 200) / 2 = 170 and y is 960 - 50 - 100 = 810.
        Assert.Equal(new PixelRect(170, 810, 200, 100), button.ScreenRect);
    }

    [Fact]
    public void World_canvas_corners_lie_in_the_canvas_plane_in_units_times_its_scale()
    {
        var rt = NewRuntime();
        var canvas = AddCanvas(rt, mode: CanvasRenderMode.WorldSpace);
        var root = canvas.GetComponent<UiRect>()!;
        root.sizeDelta = V(200, 40);
        canvas.Transform.LocalPosition = new Vector3(5, 3, 1);
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var fill = AddRect(canvas, "fill", V(0, 0), V(0.5f, 1), V(0, 0.5f), V(0, 0), V(0, 0));

        // 200 x 40 units at 0.01 make 2 x 0.4 in the world, centred on (5, 3, 1), so the left edge
        // is at 4 and the bottom at 2.8. The fill covers the left half and ends at x 5.
        var c = root.WorldCorners;
        AssertNear(new Vector3(4, 2.8f, 1), c.BottomLeft);
        AssertNear(new Vector3(6, 3.2f, 1), c.TopRight);
        var f = fill.WorldCorners;
        AssertNear(new Vector3(4, 2.8f, 1), f.BottomLeft);
        AssertNear(new Vector3(5, 3.2f, 1), f.TopRight);
        AssertNear(new Vector3(5, 2.8f, 1), f.BottomRight);

        // A quarter turn about the vertical axis swings the left edge, one unit out from the
        // centre, from x 4 to z 2.
        canvas.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        AssertNear(new Vector3(5, 2.8f, 2), fill.WorldCorners.BottomLeft);
        // A world canvas has no pixel rect, and asking for one must throw rather than return a
        // meaningless value.
        Assert.Throws<InvalidOperationException>(() => fill.ScreenRect);
    }

    /// <summary>
    /// Allows for rounding in the float transforms. A NaN in the result fails too, because its
    /// distance does not compare as smaller.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_to_0_to_1(float set, float expected)
    {
        var rt = NewRuntime();
        var image = AddCanvas(rt).SceneObject.AddComponent<UiImage>();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
        // Writes the raw value past the setter, so the read below holds only if the getter's
        // result is clamped too.
        SetAsData(image, "fillAmount", set);
        Assert.Equal(expected, image.FillAmount);
    }

    [Theory]
    [InlineData("rounded", 0, true)]
    [InlineData("../secret", 0, false)]
    [InlineData("icons/coin", 0, false)]
    [InlineData("", 0, false)]
    [InlineData("bar", 2, false)]
    public void Image_data_is_checked_for_plain_sprite_names_and_fill_origins(string sprite, int origin, bool valid)
    {
        var rt = NewRuntime();
        var image = AddCanvas(rt).SceneObject.AddComponent<UiImage>();
        SetAsData(image, "sprite", sprite); // the setter would refuse the bad names before validation sees them
        // Unlike the sprite name, a bad origin can be assigned directly and is left for validation
        // to find.
        image.fillOrigin = origin;
        var problems = new List<string>();
        image.ValidateSceneData(problems);
        // A valid case must report no problem at all, while an invalid one needs at least one.
        Assert.Equal(valid, problems.Count == 0);
    }
}

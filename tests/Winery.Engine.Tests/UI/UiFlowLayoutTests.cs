/*
 * Checks where UiFlowLayout puts a bar's children, how many rows it makes and how high the bar
 * becomes. Each test calls Bar for a fresh runtime and an inactive bar, adds the children, and
 * only then activates the bar. Results are read back as ScreenRect pixels, with y growing
 * downwards, so a top of 15 is the bar's 10 px margin plus 5 of padding. No state is shared
 * between tests.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.UI;
using static Winery.Engine.Tests.UI.UiFixture;

namespace Winery.Engine.Tests.UI;

public class UiFlowLayoutTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A bar across the top of the screen (10 px margins), flowing its children in rows.</summary>
    private static (Runtime Rt, UiRect Bar, UiFlowLayout Flow) Bar(int width, int height, UiFlowJustify justify = UiFlowJustify.Start)
    {
        var rt = NewRuntime(width, height);
        var canvas = AddCanvas(rt);
        // The anchors span the top edge and sizeDelta takes 20 off the width, so a 1000 px screen
        // gives a bar from x 10 to 990. The height of 10 is only a start, since the flow replaces
        // it.
        var bar = AddRect(canvas, "bar", V(0, 1), V(1, 1), V(0.5f, 1), V(0, -10), V(-20, 10));
        // Kept inactive while the flow is set up and the caller adds items, so the bar comes alive
        // with its children in place. A test that forgets to activate it would not exercise the
        // layout.
        bar.SceneObject.SetActive(false);
        var flow = bar.SceneObject.AddComponent<UiFlowLayout>();
        flow.padding = V(10, 5);
        flow.spacing = V(10, 4);
        flow.justify = justify;
        return (rt, bar, flow);
    }

    /// <summary>
    /// The centre anchors are there to be overruled: the expected rects start at the bar's padding,
    /// not at its middle.
    /// </summary>
    private static UiRect Item(UiRect parent, string name, float w, float h) => AddRect(parent, name, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(w, h));

    /// <summary>
    /// At 700 the bar is 680 wide, leaving 660 inside the padding. 200 + 10 + 300 takes 510, and 10
    /// + 150 more would make 670, so the third item wraps. Its row starts at 15 + 40 + 4 = 59, and
    /// the 30 high item beside it is centred in the 40 high row, at 64.
    /// </summary>
    public static TheoryData<int, int, PixelRect[]> WrapCases => new()
    {
        // Items 200, 300, 150 and 250 wide in a bar 20 narrower than the screen, 10 padding and spacing.
        { 1000, 1, new[] { new PixelRect(20, 15, 200, 40), new PixelRect(230, 20, 300, 30), new PixelRect(540, 15, 150, 40), new PixelRect(700, 20, 250, 30) } },
        { 700, 2, new[] { new PixelRect(20, 15, 200, 40), new PixelRect(230, 20, 300, 30), new PixelRect(20, 59, 150, 40), new PixelRect(180, 64, 250, 30) } },
        { 400, 4, new[] { new PixelRect(20, 15, 200, 40), new PixelRect(20, 59, 300, 30), new PixelRect(20, 93, 150, 40), new PixelRect(20, 137, 250, 30) } },
        // Narrower than one item: it stays whole on its own row.
        { 250, 4, new[] { new PixelRect(20, 15, 200, 40), new PixelRect(20, 59, 300, 30), new PixelRect(20, 93, 150, 40), new PixelRect(20, 137, 250, 30) } },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Children_flow_into_as_many_rows_as_the_width_needs_and_the_bar_grows_to_hold_them(int screenWidth, int rows, PixelRect[] expected)
    {
        var (rt, bar, flow) = Bar(screenWidth, 600);
        var items = new[] { Item(bar, "a", 200, 40), Item(bar, "b", 300, 30), Item(bar, "c", 150, 40), Item(bar, "d", 250, 30) };
        bar.SceneObject.SetActive(true);

        Assert.Equal(rows, flow.Rows);
        Assert.Equal(expected, items.Select(i => i.ScreenRect).ToArray());
        // The bar keeps its top and ends one padding below its last row.
        Assert.Equal(10f, bar.ScreenRect.Y);
        Assert.Equal(expected.Max(r => r.Bottom) + 5, bar.ScreenRect.Bottom, 3);
    }

    /// <summary>
    /// The inner width is 960 and the three items with their gaps take 320, leaving 640 spare.
    /// Center shifts the row by half of it, 20 + 320 = 340. SpaceBetween adds 320 to each of the
    /// two gaps, so the second item starts at 20 + 100 + 10 + 320 = 450.
    /// </summary>
    [Theory]
    [InlineData(UiFlowJustify.Start, new[] { 20f, 130f, 240f })]
    [InlineData(UiFlowJustify.Center, new[] { 340f, 450f, 560f })]
    [InlineData(UiFlowJustify.SpaceBetween, new[] { 20f, 450f, 880f })]
    public void A_row_s_spare_room_goes_where_justify_says(UiFlowJustify justify, float[] lefts)
    {
        var (_, bar, _) = Bar(1000, 600, justify);
        var items = new[] { Item(bar, "a", 100, 30), Item(bar, "b", 100, 30), Item(bar, "c", 100, 30) };
        bar.SceneObject.SetActive(true);
        Assert.Equal(lefts, items.Select(i => i.ScreenRect.X).ToArray());
    }

    [Fact]
    public void A_group_that_does_not_wrap_takes_its_row_s_width_and_moves_whole_and_rows_centre_their_items()
    {
        var (_, bar, flow) = Bar(500, 600);
        var title = Item(bar, "title", 250, 50);
        // Starts with no size of its own; the inner flow must work it out before the outer one can
        // decide where to wrap.
        var group = Item(bar, "group", 0, 0);
        var inner = group.SceneObject.AddComponent<UiFlowLayout>();
        inner.wrap = false;
        inner.spacing = V(4, 0);
        var a = Item(group, "a", 100, 30);
        var b = Item(group, "b", 120, 40);
        bar.SceneObject.SetActive(true);

        // 100 + 4 + 120 wide and as high as its taller child.
        Assert.Equal(V(224, 40), group.Size);
        // 250 + 10 + 224 does not fit in 460: the group goes to the second row with both its children.
        Assert.Equal(2, flow.Rows);
        // The second row starts at 15 + 50 + 4 = 69, and the 30 high child is centred in the
        // group's 40.
        Assert.Equal(new PixelRect(20, 74, 100, 30), a.ScreenRect);
        Assert.Equal(new PixelRect(124, 69, 120, 40), b.ScreenRect);
        Assert.Equal(new PixelRect(20, 15, 250, 50), title.ScreenRect);
        Assert.Equal(5f + 50 + 4 + 40 + 5, bar.ScreenRect.Height);
    }

    [Fact]
    public void The_layout_follows_a_new_screen_size_at_once_and_a_hidden_child_by_the_next_frame()
    {
        var (rt, bar, flow) = Bar(1000, 600);
        var a = Item(bar, "a", 300, 30);
        var b = Item(bar, "b", 300, 30);
        var c = Item(bar, "c", 300, 30);
        bar.SceneObject.SetActive(true);
        Assert.Equal(1, flow.Rows);

        // No frame is stepped before the reads below, so the new width must count immediately.
        // Only 460 is left inside, too little for two items of 300, and the third row starts at 15
        // + 2 * 34 = 83.
        UiScreen.SetScreenSize(rt, 500, 900);
        Assert.Equal(3, flow.Rows);
        Assert.Equal(new PixelRect(20, 83, 300, 30), c.ScreenRect);

        b.SceneObject.SetActive(false);
        rt.Step(1f / 60f);
        Assert.Equal(2, flow.Rows);
        Assert.Equal(new PixelRect(20, 49, 300, 30), c.ScreenRect);

        // A bar made wider by code (or a tween) is followed too: 800 wide, both fit on one row.
        bar.sizeDelta = new Vector2(300, bar.sizeDelta.Y);
        rt.Step(1f / 60f);
        Assert.Equal(1, flow.Rows);
        Assert.Equal(a.ScreenRect.Y, c.ScreenRect.Y);
        Assert.Equal(a.ScreenRect.Right + 10, c.ScreenRect.X, 3);
    }

    [Fact]
    public void A_stretched_child_is_pinned_at_the_size_it_had()
    {
        var (_, bar, _) = Bar(1000, 600);
        var stretched = AddRect(bar, "s", V(0, 0), V(0.5f, 1), V(0.5f, 0.5f), V(0, 0), V(-10, 20));
        bar.SceneObject.SetActive(true);
        // The bar is 980 x 10 at first, so the child measures 490 - 10 by 10 + 20. Were it still
        // stretched after the bar grew to hold it, its height would grow with the bar and feed
        // back into the layout.
        Assert.Equal(new PixelRect(20, 15, 480, 30), stretched.ScreenRect);
    }

    [Fact]
    public void Frames_allocate_nothing_once_laid_out()
    {
        var (rt, bar, _) = Bar(800, 600);
        // Six items need 770 with their gaps and 760 is available, so the measured frames cover a
        // layout with a wrapped row.
        for (int i = 0; i < 6; i++) Item(bar, $"i{i}", 120, 30);
        bar.SceneObject.SetActive(true);
        for (int warm = 0; warm < 30; warm++) rt.Step(1f / 60f);
        long allocated = Allocations.Cleanest(() =>
        {
            for (int frame = 0; frame < 60; frame++) rt.Step(1f / 60f);
        });
        Assert.Equal(0L, allocated);
    }
}

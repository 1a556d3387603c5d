/*
 * Covers UiEventSystem's hit testing: which elements RaycastAll reports, in what order, and when
 * IsPointerOverUi is true. Scene supplies a runtime with one event system, and CanvasWithRaycaster
 * adds canvases that take part in the hits. Points are in screen pixels from the top left, and
 * queries are made straight after a change, with no frame stepped. The last test instead covers
 * which event system a runtime treats as current.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Logging;
using Winery.Engine.UI;
using static Winery.Engine.Tests.UI.UiFixture;

namespace Winery.Engine.Tests.UI;

public class UiRaycastTests
{
    private static string[] Names(List<UiRaycastResult> results) => results.Select(r => r.SceneObject.Name).ToArray();

    private static (Runtime rt, UiEventSystem events) Scene()
    {
        var rt = NewRuntime(800, 600);
        var events = rt.CreateObject("events").AddComponent<UiEventSystem>();
        return (rt, events);
    }

    /// <summary>
    /// Without the UiRaycaster the canvas's elements would not be found, so a test using a bare
    /// canvas would see no hits.
    /// </summary>
    private static Canvas CanvasWithRaycaster(Runtime rt, string name, int order)
    {
        var canvas = AddCanvas(rt, name, order);
        canvas.SceneObject.AddComponent<UiRaycaster>();
        return canvas;
    }

    [Fact]
    public void Hits_come_topmost_first_by_canvas_order_then_hierarchy_with_later_siblings_on_top()
    {
        var (rt, events) = Scene();
        // Created first but given the highest order, so creation order alone would put its popup
        // in the wrong place.
        var front = CanvasWithRaycaster(rt, "front", order: 10);
        var back = CanvasWithRaycaster(rt, "back", order: 0);
        var sameOrderLater = CanvasWithRaycaster(rt, "later", order: 0);
        var panel = AddImage(back, "panel", 100, 100, 300, 300);
        AddImage(panel, "panel.icon", 150, 150, 50, 50);
        // A later sibling covers the earlier panel and the panel's whole subtree, which is why it
        // comes before "panel.icon" in the expected list.
        AddImage(back, "sibling", 120, 120, 100, 100);
        AddImage(front, "popup", 0, 0, 800, 600);
        AddImage(sameOrderLater, "later.image", 140, 140, 40, 40);
        // Does not contain the tested point, so it must be missing from the list.
        AddImage(back, "elsewhere", 500, 500, 10, 10);

        var results = new List<UiRaycastResult>();
        int n = events.RaycastAll(new Vector2(160, 160), results);

        // Order 10 comes first. The two canvases of order 0 tie, and the later one wins. Inside
        // "back" the list runs from the last sibling down to the panel, with the icon before its
        // parent.
        Assert.Equal(new[] { "popup", "later.image", "sibling", "panel.icon", "panel" }, Names(results));
        Assert.Equal(5, n);
        Assert.Equal(10, results[0].SortingOrder);
    }

    [Theory]
    [InlineData("raycast target off")]
    [InlineData("object inactive")]
    [InlineData("graphic disabled")]
    [InlineData("canvas disabled")]
    public void An_element_that_should_not_take_the_pointer_is_not_hit(string change)
    {
        var (rt, events) = Scene();
        var canvas = CanvasWithRaycaster(rt, "c", 0);
        var image = AddImage(canvas, "image", 0, 0, 100, 100);
        // Each case makes a single change to an image that would otherwise be hit, so that change
        // alone has to keep the pointer off.
        switch (change)
        {
            case "raycast target off": image.raycastTarget = false; break;
            case "object inactive": image.SceneObject.SetActive(false); break;
            case "graphic disabled": image.Enabled = false; break;
            case "canvas disabled": canvas.Enabled = false; break;
        }
        var results = new List<UiRaycastResult>();
        // The returned count, the list and the plain yes-or-no query must all agree that nothing
        // is there.
        Assert.Equal(0, events.RaycastAll(new Vector2(50, 50), results));
        Assert.Empty(results);
        Assert.False(events.IsPointerOverUi(new Vector2(50, 50)));
    }

    // Layers are for the callers to filter: the GUI helper keeps its mask's hits, the click checker all.
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    public void An_element_on_any_layer_is_hit(int layer)
    {
        var (rt, events) = Scene();
        var canvas = CanvasWithRaycaster(rt, "c", 0);
        var image = AddImage(canvas, "image", 0, 0, 100, 100);
        image.SceneObject.Layer = layer;

        var results = new List<UiRaycastResult>();
        Assert.Equal(1, events.RaycastAll(new Vector2(50, 50), results));
        // The hit leads back to the element's own layer, which is what a caller needs to filter by
        // it.
        Assert.Equal(layer, Assert.Single(results).SceneObject.Layer);
        Assert.True(events.IsPointerOverUi(new Vector2(50, 50)));
    }

    [Fact]
    public void Labels_let_the_pointer_through_and_the_pointer_is_over_the_ui_only_on_an_element()
    {
        var (rt, events) = Scene();
        var canvas = CanvasWithRaycaster(rt, "c", 0);
        var image = AddImage(canvas, "image", 0, 0, 100, 100);
        // Centred in the image, it covers 25 to 75 both ways, so the point (50, 50) lies on label
        // and image alike.
        var label = AddRect(image, "label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        label.SceneObject.AddComponent<UiText>().Text = "Level 1";

        var results = new List<UiRaycastResult>();
        events.RaycastAll(new Vector2(50, 50), results);
        Assert.Equal(new[] { "image" }, Names(results));
        // The image ends at 100, so these two points fall just inside and just outside it.
        Assert.True(events.IsPointerOverUi(new Vector2(99, 99)));
        Assert.False(events.IsPointerOverUi(new Vector2(101, 50)));
    }

    [Fact]
    public void Hit_tests_follow_a_resized_screen()
    {
        var (rt, events) = Scene();
        var canvas = CanvasWithRaycaster(rt, "c", 0);
        // A bar along the bottom edge, full width.
        var bar = AddRect(canvas, "bar", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 50));
        bar.SceneObject.AddComponent<UiImage>();
        // The bar takes the lowest 50 pixels, y 550 to 600 here. On the 1200 high screen it moves
        // to 1150 to 1200, which leaves y 580 empty and puts y 1180 on it.
        Assert.True(events.IsPointerOverUi(new Vector2(700, 580)));

        UiScreen.SetScreenSize(rt, 1600, 1200);
        Assert.False(events.IsPointerOverUi(new Vector2(700, 580)));
        Assert.True(events.IsPointerOverUi(new Vector2(1500, 1180)));
    }

    [Fact]
    public void The_current_event_system_is_per_runtime_and_a_second_one_is_reported()
    {
        var (rt, events) = Scene();
        // Has no event system, so finding one here would mean that the current one leaks between
        // runtimes.
        var other = NewRuntime();
        Assert.Same(events, UiEventSystem.Current(rt));
        Assert.Null(UiEventSystem.Current(other));

        // Attached before the second event system is created, since the error is expected at that
        // moment.
        var sink = new MemoryLogSink();
        rt.Log.AddSink(sink);
        var second = rt.CreateObject("events 2").AddComponent<UiEventSystem>();
        Assert.Same(events, UiEventSystem.Current(rt));
        Assert.Contains(sink.Errors, l => l.Contains("More than one UiEventSystem", StringComparison.Ordinal));

        // The second system was only passed over, not shut out: it becomes current once the first
        // is disabled.
        events.Enabled = false;
        Assert.Same(second, UiEventSystem.Current(rt));
    }
}

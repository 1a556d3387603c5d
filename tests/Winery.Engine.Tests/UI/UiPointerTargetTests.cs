/*
 * Compares two ways of finding the button under a point: UiEventSystem's hovered button after
 * ProcessPointer, and the one ButtonFromFullList derives from RaycastAll. Build makes a layout
 * with overlapping canvases, and the theory alters it in one way before sweeping a grid of points
 * over it. A second test presses and releases over a moved icon to check that clicks follow the
 * same geometry. No frame is stepped, so changes must show in the next query.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.UI;
using static Winery.Engine.Tests.UI.UiFixture;

namespace Winery.Engine.Tests.UI;

/// <summary>
/// The pointer's button comes from a walk of its own that stops at the first hit; whatever the
/// layout, it must name the element that tops the full ray-cast list and that element's button.
/// </summary>
public class UiPointerTargetTests
{
    /// <summary>
    /// Holds the parts of the built scene that the tests alter or query.
    /// </summary>
    private sealed class Layout
    {
        public required Runtime Runtime { get; init; }
        public required UiEventSystem Events { get; init; }
        public required Canvas Back { get; init; }
        public required Canvas Front { get; init; }
        public required UiImage Panel { get; init; }
        public required UiImage Icon { get; init; }
        public required UiImage Popup { get; init; }
        public required Canvas Nested { get; init; }
    }

    // Two canvases with ray casters, buttons at several depths, a nested canvas without a ray
    // caster (its elements belong to nobody's walk), a rect-less holder and a stretched bar.
    private static Layout Build()
    {
        var rt = NewRuntime(800, 600);
        var events = rt.CreateObject("events").AddComponent<UiEventSystem>();
        // Detaches the event system from the runtime's input, leaving the tests' own
        // ProcessPointer calls to say where the pointer is.
        events.followInput = false;
        var back = AddCanvas(rt, "back", 0);
        back.SceneObject.AddComponent<UiRaycaster>();
        var front = AddCanvas(rt, "front", 5);
        front.SceneObject.AddComponent<UiRaycaster>();

        var panel = AddImage(back, "panel", 100, 100, 400, 300);
        panel.SceneObject.AddComponent<UiButton>();
        var icon = AddImage(panel, "icon", 150, 150, 60, 60);
        icon.SceneObject.AddComponent<UiButton>();
        var label = AddImage(icon, "icon.label", 160, 160, 20, 20);
        // Lies on the icon but takes no hits, so points over it must still resolve to the icon's
        // button.
        label.raycastTarget = false;
        // Has no button of its own: a hit on it must lead up to the panel's button.
        AddImage(panel, "panel.decor", 300, 120, 100, 100);
        var bar = AddRect(back, "bar", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 40f));
        bar.SceneObject.AddComponent<UiImage>();
        bar.SceneObject.AddComponent<UiButton>();

        var popup = AddImage(front, "popup", 400, 250, 200, 150);
        popup.SceneObject.AddComponent<UiButton>();
        // The nested canvas hangs below the popup, and its 500 x 500 child is larger than the
        // popup. If a walk wrongly included it, points well outside the popup would show a
        // difference.
        var holder = rt.CreateObject("holder", popup.Transform);
        var orphan = AddRect(holder.AddComponent<Canvas>(), "orphan", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 500));
        orphan.SceneObject.AddComponent<UiImage>();
        var nested = holder.GetComponent<Canvas>()!;

        return new Layout { Runtime = rt, Events = events, Back = back, Front = front, Panel = panel, Icon = icon, Popup = popup, Nested = nested };
    }

    /// <summary>
    /// The reference answer, built from the complete hit list. Only the first hit counts: if it has
    /// no button above it, or that button is off or not interactable, the result is null and the
    /// hits underneath are not tried.
    /// </summary>
    private static UiButton? ButtonFromFullList(UiEventSystem events, Vector2 point)
    {
        var hits = new List<UiRaycastResult>();
        events.RaycastAll(point, hits);
        if (hits.Count == 0) return null;
        var b = hits[0].Graphic.GetComponentInParent<UiButton>();
        return b != null && b.Interactable && b.IsActiveAndEnabled ? b : null;
    }

    [Theory]
    [InlineData("as built")]
    [InlineData("popup hidden")]
    [InlineData("front canvas below")]
    [InlineData("icon moved and scaled by its transform")]
    [InlineData("panel stretched")]
    [InlineData("icon not a target")]
    [InlineData("icon's button off")]
    [InlineData("nested canvas gets a ray caster")]
    [InlineData("canvas scales with the screen")]
    [InlineData("screen resized")]
    public void The_hovered_button_is_the_one_over_the_first_of_all_hits(string change)
    {
        // The case named "as built" matches no branch below and so tests the layout unchanged.
        var l = Build();
        switch (change)
        {
            case "popup hidden": l.Popup.SceneObject.SetActive(false); break;
            // Below the back canvas's order of 0, so the panel now covers the popup where they
            // overlap.
            case "front canvas below": l.Front.sortingOrder = -1; break;
            case "icon moved and scaled by its transform":
                l.Icon.Transform.LocalPosition = new Vector3(120f, -40f, 0f);
                l.Icon.Transform.LocalScale = new Vector3(2f, 1.5f, 1f);
                break;
            case "panel stretched":
                var rect = l.Panel.Rect!;
                rect.anchorMin = new Vector2(0.1f, 0.2f);
                rect.anchorMax = new Vector2(0.7f, 0.9f);
                rect.sizeDelta = new Vector2(-20f, 10f);
                break;
            case "icon not a target": l.Icon.raycastTarget = false; break;
            case "icon's button off": l.Icon.GetComponent<UiButton>()!.Enabled = false; break;
            case "nested canvas gets a ray caster": l.Nested.SceneObject.AddComponent<UiRaycaster>(); break;
            case "canvas scales with the screen":
                // Width and height ratios are 0.8 and 1.2; blended in log space with a match of
                // 0.3 they give a scale of about 0.90, so the edges no longer fall on the built
                // pixel positions.
                l.Back.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
                l.Back.referenceWidth = 1000f;
                l.Back.referenceHeight = 500f;
                l.Back.matchWidthOrHeight = 0.3f;
                break;
            // The grid below keeps its 800 x 600 extent, so its lowest rows lie outside the new
            // screen and both methods must agree there as well.
            case "screen resized": UiScreen.SetScreenSize(l.Runtime, 1000, 500); break;
        }

        int hovered = 0;
        // A step of 12 gives 51 rows of 67 points, fine enough to land several times on the 60 px
        // icon.
        for (int y = 0; y <= 600; y += 12)
        {
            for (int x = 0; x <= 800; x += 12)
            {
                var point = new Vector2(x, y);
                var expected = ButtonFromFullList(l.Events, point);
                l.Events.ProcessPointer(new UiPointer(point, false, false, false));
                // Over empty ground both sides are null, which has to pass as agreement.
                Assert.True(EngineObject.SameInstance(expected, l.Events.HoveredButton), $"at {point}: expected {expected?.Name ?? "none"}, hovered {l.Events.HoveredButton?.Name ?? "none"}");
                if (expected != null) hovered++;
            }
        }
        // The grid must have met buttons, or the comparison proves nothing.
        Assert.True(hovered > 50, $"only {hovered} points over a button");
    }

    [Fact]
    public void A_press_and_release_over_a_button_in_a_moved_panel_clicks_it()
    {
        var l = Build();
        l.Popup.SceneObject.SetActive(false);
        int clicks = 0;
        l.Icon.GetComponent<UiButton>()!.Clicked += () => clicks++;
        // Moving the panel's transform carries the icon along, from x 150 to 210 over to x 350 to
        // 410.
        l.Panel.Transform.LocalPosition = new Vector3(200f, 0f, 0f);
        var onIcon = new Vector2(180 + 200, 180);

        // The first pointer carries the press and the second the release, both at one spot; a
        // click needs the two on the same button.
        l.Events.ProcessPointer(new UiPointer(onIcon, true, false, false));
        l.Events.ProcessPointer(new UiPointer(onIcon, false, false, true));
        Assert.Equal(1, clicks);

        // Where the icon was before the panel moved is now only the panel.
        l.Events.ProcessPointer(new UiPointer(new Vector2(180, 180), true, false, false));
        // This spot is left of the moved icon, which now starts at x 350, so the count stays at 1.
        l.Events.ProcessPointer(new UiPointer(new Vector2(180, 180), false, false, true));
        Assert.Equal(1, clicks);
    }
}

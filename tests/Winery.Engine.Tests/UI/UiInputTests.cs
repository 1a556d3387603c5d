/*
 * Drives the UI through the runtime's input, as a host would: a snapshot is submitted, a frame is
 * stepped, and the event system's effect on the buttons is read. Submitting must come before the
 * step that should see it. Both tests need a UiRaycaster on the canvas and a UiEventSystem in the
 * runtime.
 */
using System.Numerics;
using Winery.Engine.Input;
using Winery.Engine.UI;

namespace Winery.Engine.Tests.UI;

public class UiInputTests
{
    [Fact]
    public void A_mouse_click_from_the_host_snapshot_clicks_the_button_and_the_input_knows_the_ui_is_there()
    {
        var rt = UiFixture.NewRuntime();
        var canvas = UiFixture.AddCanvas(rt);
        canvas.SceneObject.AddComponent<UiRaycaster>();
        rt.CreateObject("events").AddComponent<UiEventSystem>();
        var image = UiFixture.AddImage(canvas, "button", 100, 100, 200, 80);
        var button = image.SceneObject.AddComponent<UiButton>();
        int clicks = 0;
        button.Clicked += () => clicks++;

        var snapshot = new InputSnapshot { MousePosition = new Vector2(150, 130) };
        // The button is up, goes down, stays down and comes up over four frames. Holding it for a
        // second frame must not count as another click.
        foreach (bool held in new[] { false, true, true, false })
        {
            snapshot.LeftButton = held;
            rt.Input.Submit(snapshot);
            rt.Step(1f / 60f);
        }

        Assert.Equal(1, clicks);
        // The image spans x 100 to 300 and y 100 to 180, so the first point is on it and the
        // second is clear of it.
        Assert.True(rt.Input.IsOverUi(new Vector2(150, 130)));
        Assert.False(rt.Input.IsOverUi(new Vector2(500, 500)));
    }

    /// <summary>A runtime no host feeds has no mouse: a button where the mouse would be is not hovered until a snapshot puts one there.</summary>
    [Fact]
    public void Without_a_mouse_nothing_is_hovered_and_a_snapshot_brings_one()
    {
        var rt = UiFixture.NewRuntime();
        var canvas = UiFixture.AddCanvas(rt);
        canvas.SceneObject.AddComponent<UiRaycaster>();
        var events = rt.CreateObject("events").AddComponent<UiEventSystem>();
        // Over the origin, where the mouse's position starts.
        var button = UiFixture.AddImage(canvas, "corner", 0, 0, 200, 80).SceneObject.AddComponent<UiButton>();

        // This frame runs before any snapshot, so a default position of zero taken for a real
        // mouse would hover the corner button.
        rt.Step(1f / 60f);
        Assert.False(rt.Input.HasPointer);
        Assert.Null(events.HoveredButton);

        rt.Input.Submit(new InputSnapshot { MousePosition = new Vector2(20, 20) });
        rt.Step(1f / 60f);
        Assert.True(rt.Input.HasPointer);
        Assert.Same(button, events.HoveredButton);
    }
}

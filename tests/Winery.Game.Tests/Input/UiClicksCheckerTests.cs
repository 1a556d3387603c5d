/*
 * Feeds simulated mouse and touch input to a UiClicksChecker and checks that IsUiClicked follows
 * the first touch, and only while it is down over an image. The checker sits on the canvas object;
 * each call to Mouse or Touches sets the input that the next IsUiClicked reads, so the order of
 * the lines matters.
 */
using System.Numerics;
using Core.Input;
using Winery.Engine.Physics;

namespace Winery.Game.Tests.Input;

public class UiClicksCheckerTests
{
    [Fact]
    public void The_first_touch_counts_while_it_is_on_the_screen()
    {
        var f = new InputFixture();
        f.AddImage("panel", 0, 0, 100, 100);
        var checker = f.Canvas.SceneObject.AddComponent<UiClicksChecker>();
        Assert.Same(checker, UiClicksChecker.InstanceIn(f.Runtime));

        // No input has been given yet: the answer must be false, not an exception for a missing
        // touch.
        Assert.False(checker.IsUiClicked());
        f.Mouse(new Vector2(50, 50), true);
        Assert.True(checker.IsUiClicked());
        f.Mouse(new Vector2(50, 50), false); // ended this frame: no longer on the UI
        Assert.False(checker.IsUiClicked());
        // Pressed, but outside the panel's 0 to 100 square: a press alone is not enough.
        f.Mouse(new Vector2(500, 500), true);
        Assert.False(checker.IsUiClicked());
    }

    [Fact]
    public void Only_the_first_touch_is_asked_about()
    {
        var f = new InputFixture();
        f.AddImage("panel", 0, 0, 100, 100);
        var checker = f.Canvas.SceneObject.AddComponent<UiClicksChecker>();

        f.Touches((1, new Vector2(50, 50)));
        Assert.True(checker.IsUiClicked());
        // The second touch is on the panel while the first has left it, so a checker that accepted
        // any touch would answer true here.
        f.Touches((1, new Vector2(500, 500)), (2, new Vector2(50, 50)));
        Assert.False(checker.IsUiClicked());
    }

    // No layer filter: an element counts as a click on the UI whatever layer it is on.
    [Theory]
    [InlineData(Layers.UI)]
    [InlineData(Layers.Default)]
    [InlineData(Layers.Equipment)]
    public void An_element_on_any_layer_takes_the_click(int layer)
    {
        var f = new InputFixture();
        f.AddImage("sign", 0, 0, 100, 100, layer);
        var checker = f.Canvas.SceneObject.AddComponent<UiClicksChecker>();

        f.Mouse(new Vector2(50, 50), true);
        Assert.True(checker.IsUiClicked());
        f.Mouse(new Vector2(500, 500), true);
        Assert.False(checker.IsUiClicked());
    }
}

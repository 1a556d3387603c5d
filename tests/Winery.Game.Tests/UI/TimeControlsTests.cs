/*
 * Checks the pause, play and speed buttons of the plant's top bar against the game timer. Look
 * condenses the colours, enabled states and speed text into one sentence, so each assertion
 * compares the whole control at once. The test presses its way from x1 to x3, pauses, resumes, and
 * finally changes the timer directly.
 */
using Utils;
using Winery.Engine.Core;
using Winery.Engine.UI;
using Winery.Game.Tests.Plant;
using static Winery.Game.Tests.UI.PlantScreen;

namespace Winery.Game.Tests.UI;

public class TimeControlsTests
{
    private static readonly Color Active = Color.FromHex("#7A2E5A");
    private static readonly Color Idle = Color.FromHex("#EFE2EA");

    private static string Look(Runtime rt)
    {
        // A colour that is neither of the two reads "?", which matches no expected text and fails
        // the comparison.
        string Fill(string button) => Button(rt, button).TargetGraphic!.Color == Active ? "filled" : Button(rt, button).TargetGraphic!.Color == Idle ? "plain" : "?";
        string Can(string button) => Button(rt, button).Interactable ? "on" : "off";
        var speed = rt.Scene.FindObject("SpeedControl")!.Transform.FindChild("Speed")!.GetComponent<UiText>()!.Text;
        return $"pause {Fill("Pause")}, play {Fill("Play")}, slower {Can("Slower")}, {speed}, faster {Can("Faster")}";
    }

    [Fact]
    public void The_pause_and_play_switch_fills_the_one_in_effect_and_the_speed_buttons_stop_at_the_bounds()
    {
        var (rt, log) = PlantRun.Load();
        rt.Run(2);
        var timer = GameTimer.InstanceIn(rt);
        Assert.Equal("pause plain, play filled, slower off, x1, faster on", Look(rt));

        Press(rt, "Faster");
        Assert.Equal("pause plain, play filled, slower on, x2, faster on", Look(rt));
        Press(rt, "Faster");
        Assert.Equal("pause plain, play filled, slower on, x3, faster off", Look(rt));
        // A press on a button that is off does nothing.
        Press(rt, "Faster");
        Assert.Equal(3, timer.CurrentTimeScale);

        Press(rt, "Pause");
        Assert.Equal("pause filled, play plain, slower off, Paused, faster off", Look(rt));
        Assert.Equal(0f, rt.Time.TimeScale);
        Press(rt, "Slower");
        // Pausing sets the runtime's scale to 0 while the timer keeps the chosen speed of 3, which
        // is what Play brings back below.
        Assert.Equal((0f, 3), (rt.Time.TimeScale, timer.CurrentTimeScale));

        Press(rt, "Play");
        Assert.Equal("pause plain, play filled, slower on, x3, faster off", Look(rt));
        Assert.Equal(3f, rt.Time.TimeScale);

        // The look follows the timer however it changed, not only the buttons.
        timer.SwitchPaused(true);
        // The timer was changed without a button, so a frame has to run before the look is read.
        rt.Step(1f / 60f);
        Assert.Equal("pause filled, play plain, slower off, Paused, faster off", Look(rt));
        Assert.Empty(log.Errors);
    }
}

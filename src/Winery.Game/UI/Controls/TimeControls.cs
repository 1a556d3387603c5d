using Utils;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace UI.Controls;

/// <summary>
/// Makes the game screen's time buttons show the game timer's state: of the pause and play
/// buttons the one in effect is filled with the active colour and the other is plain, and the
/// slower and faster buttons cannot be pressed at the lowest and highest speed, nor while paused
/// (a speed change would set time running under a paused screen). The buttons keep their own
/// bindings to the timer; this only shows, and changes the look only when the state changes.
/// </summary>
public sealed class TimeControls : Component
{
    [SceneField] public UiButton? pauseButton;
    [SceneField] public UiButton? playButton;
    [SceneField] public UiButton? slowerButton;
    [SceneField] public UiButton? fasterButton;

    [SceneField] public Color activeColor = Color.FromHex("#7A2E5A");
    [SceneField] public Color activeTextColor = Color.FromHex("#FFF8EE");
    [SceneField] public Color idleColor = Color.FromHex("#EFE2EA");
    [SceneField] public Color idleTextColor = Color.FromHex("#7A2E5A");

    private bool shown;
    private bool shownPaused;
    private int shownSpeed;

    protected override void OnEnabled() => shown = false;

    protected override void LateUpdate()
    {
        var timer = GameTimer.InstanceIn(Runtime);
        bool paused = timer.Paused;
        int speed = timer.CurrentTimeScale;
        if (shown && paused == shownPaused && speed == shownSpeed) return;
        shown = true;
        shownPaused = paused;
        shownSpeed = speed;
        Mark(pauseButton, paused);
        Mark(playButton, !paused);
        if (slowerButton != null) slowerButton.Interactable = !paused && speed > timer.minTimeScale;
        if (fasterButton != null) fasterButton.Interactable = !paused && speed < timer.maxTimeScale;
    }

    private void Mark(UiButton? button, bool active)
    {
        if (button == null) return;
        var image = button.TargetGraphic;
        if (image != null) image.Color = active ? activeColor : idleColor;
        var label = button.GetComponentInChildren<UiText>();
        if (label != null) label.Color = active ? activeTextColor : idleTextColor;
    }
}

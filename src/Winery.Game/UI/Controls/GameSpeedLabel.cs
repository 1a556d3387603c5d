/*
 * Polls the game timer each LateUpdate and compares it with the last shown speed and pause state.
 */
using Utils;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace UI.Controls;

/// <summary>Shows the game timer's speed ("x2") or "Paused"; the text changes only when the speed does.</summary>
public sealed class GameSpeedLabel : Component
{
    /// <summary>
    /// The index is the speed, so order matters.
    /// </summary>
    private static readonly string[] SpeedTexts = { "x0", "x1", "x2", "x3", "x4", "x5", "x6", "x7", "x8", "x9" };

    [SceneField] public UiText label = null!;

    /// <summary>
    /// Differs from any speed of 0 or more, so the first LateUpdate writes the label.
    /// </summary>
    private int shownSpeed = -1;
    private bool shownPaused;

    protected override void LateUpdate()
    {
        var timer = GameTimer.InstanceIn(Runtime);
        int speed = timer.CurrentTimeScale;
        bool paused = timer.Paused;
        if (speed == shownSpeed && paused == shownPaused) return;
        shownSpeed = speed;
        shownPaused = paused;
        // Speeds outside the table build their text: 12 gives "x12".
        label.Text = paused ? "Paused" : speed >= 0 && speed < SpeedTexts.Length ? SpeedTexts[speed] : "x" + speed;
    }
}

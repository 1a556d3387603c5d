/*
 * Two countdowns, filled in OnStarted and run down by the frame time in Update, decide when each
 * text is rewritten, so the readouts change at intervals and not every frame. The average divides
 * the frames counted since OnStarted by the time passed since then, while the current rate is the
 * inverse of a single frame's unscaled duration. Both results go through ColorFor to pick the
 * text's colour.
 */
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace Utils.DevAids;

/// <summary>An on-screen frame-rate readout: the average since start and the current rate, coloured by thresholds.</summary>
public sealed class AverageFpsDisplay : Component
{
    [SceneField] public UiText averageFpsText = null!;
    [SceneField] public UiText currentFpsText = null!;
    [SceneField] public UiText? levelName;
    [SceneField] public float timeBeforeUpdateAverage = 1f;
    [SceneField] public float timeBeforeUpdateCurrent = 0.5f;
    [SceneField] public Color goodFpsColor = new(0f, 1f, 0f, 1f);
    [SceneField] public Color averageFpsColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    [SceneField] public float averageFpsValue = 20f;
    [SceneField] public Color lowFpsColor = new(1f, 0f, 0f, 1f);
    [SceneField] public float lowFpsValue = 10f;

    private float currentTimeToUpdateAverage;
    private float currentTimeToUpdateCurrent;
    private long startFrame;
    private double startTime;

    protected override void OnStarted()
    {
        if (levelName != null) levelName.Text = Runtime.Scene.Name;
        currentTimeToUpdateAverage = timeBeforeUpdateAverage;
        currentTimeToUpdateCurrent = timeBeforeUpdateCurrent;
        startFrame = Time.FrameCount;
        startTime = Time.TimeAsDouble;
    }

    protected override void Update()
    {
        currentTimeToUpdateAverage -= Time.DeltaTime;
        currentTimeToUpdateCurrent -= Time.DeltaTime;

        if (currentTimeToUpdateAverage <= 0f)
        {
            double elapsed = Time.TimeAsDouble - startTime;
            // 600 frames over 12 seconds give 50; no elapsed time gives 0 instead of a division by
            // zero.
            float average = elapsed > 0 ? (float)((Time.FrameCount - startFrame) / elapsed) : 0f;
            averageFpsText.Color = ColorFor(average);
            averageFpsText.Text = "Avg: " + average.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
            // Restarting from the full interval drops any overshoot, so the real period can run up
            // to a frame longer.
            currentTimeToUpdateAverage = timeBeforeUpdateAverage;
        }

        if (currentTimeToUpdateCurrent <= 0f)
        {
            float unscaled = Time.UnscaledDeltaTime;
            // Samples just this frame, not a mean over the interval: 0.02 s reads as 50.0.
            float current = unscaled > 0f ? 1f / unscaled : 0f;
            currentFpsText.Text = "Cur: " + current.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
            currentFpsText.Color = ColorFor(current);
            currentTimeToUpdateCurrent = timeBeforeUpdateCurrent;
        }
    }

    public Color ColorFor(float fps)
    {
        // The lower limit must be tested first, and both are exclusive: with the defaults 9.9 is
        // low, 10 is average and 20 is good.
        if (fps < lowFpsValue) return lowFpsColor;
        if (fps < averageFpsValue) return averageFpsColor;
        return goodFpsColor;
    }
}

namespace Winery.Desktop.Window;

/// <summary>
/// Turns the real time between frames into the step the runtime plays. A stall (the window dragged,
/// a breakpoint, a slow first frame) is clamped to <see cref="MaxStepSeconds"/>, so the game slows
/// down for a moment instead of jumping; the very first frame plays one nominal step.
/// </summary>
internal sealed class FrameClock
{
    public const float MaxStepSeconds = 0.1f;
    public const float FirstStepSeconds = 1f / 60f;

    private long last = -1;

    /// <summary>The step for a frame starting at <paramref name="timestamp"/> (in <paramref name="ticksPerSecond"/>).</summary>
    public float Next(long timestamp, long ticksPerSecond)
    {
        if (last < 0 || timestamp < last)
        {
            last = timestamp;
            return FirstStepSeconds;
        }
        float seconds = (float)((double)(timestamp - last) / ticksPerSecond);
        last = timestamp;
        return Math.Clamp(seconds, 0f, MaxStepSeconds);
    }
}

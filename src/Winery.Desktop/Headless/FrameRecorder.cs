using System.Diagnostics;

namespace Winery.Desktop.Headless;

/// <summary>
/// Frame times and allocations of a headless run, kept in fixed-size histograms (see
/// <see cref="TickHistogram"/>) made before the first frame: recording allocates nothing, however
/// long the run, so measuring adds nothing to what is measured. A list of every frame's time grew
/// by 8 bytes a frame, 27.6 MB in a 16-hour run, most of the heap the run kept.
/// </summary>
internal sealed class FrameRecorder
{
    private readonly TickHistogram warmup = new();
    private readonly TickHistogram afterWarmup = new();
    private readonly int warmupFrames;
    private int count;
    private long allocatedAfterWarmup;

    /// <param name="warmupFrames">Frames left out of the figures: start-up, the first fills of pools and lists, and code not yet optimised by the JIT.</param>
    public FrameRecorder(int warmupFrames) => this.warmupFrames = warmupFrames;

    public int Count => count;

    public void Record(long elapsedTicks, long allocatedBytes)
    {
        if (count >= warmupFrames)
        {
            allocatedAfterWarmup += allocatedBytes;
            afterWarmup.Add(elapsedTicks);
        }
        else
        {
            warmup.Add(elapsedTicks);
        }
        count++;
    }

    /// <summary>Mean bytes allocated per frame after the warm-up; 0 when the run was no longer than it.</summary>
    public double AllocatedBytesPerFrame => count > warmupFrames ? (double)allocatedAfterWarmup / (count - warmupFrames) : 0;

    public double MedianMicroseconds => Microseconds(Frames.Percentile(0.5));

    public double P99Microseconds => Microseconds(Frames.Percentile(0.99));

    /// <summary>The frames after the warm-up, or all of them when the run was no longer than it.</summary>
    private TickHistogram Frames => count > warmupFrames ? afterWarmup : warmup;

    private static double Microseconds(double ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;
}

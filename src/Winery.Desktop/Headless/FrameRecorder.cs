using System.Diagnostics;

namespace Winery.Desktop.Headless;

/// <summary>
/// Frame times and allocations of a headless run, kept in a buffer sized before the first frame
/// so that measuring adds nothing to what is measured.
/// </summary>
internal sealed class FrameRecorder
{
    private readonly long[] ticks;
    private readonly int warmupFrames;
    private int count;
    private long allocatedAfterWarmup;

    /// <param name="frames">Frames the run will record.</param>
    /// <param name="warmupFrames">Frames left out of the figures: start-up, the first fills of pools and lists, and code not yet optimised by the JIT.</param>
    public FrameRecorder(int frames, int warmupFrames)
    {
        ticks = new long[frames];
        this.warmupFrames = warmupFrames;
    }

    public int Count => count;

    public void Record(long elapsedTicks, long allocatedBytes)
    {
        if (count >= warmupFrames) allocatedAfterWarmup += allocatedBytes;
        ticks[count++] = elapsedTicks;
    }

    /// <summary>Mean bytes allocated per frame after the warm-up; 0 when the run was no longer than it.</summary>
    public double AllocatedBytesPerFrame => count > warmupFrames ? (double)allocatedAfterWarmup / (count - warmupFrames) : 0;

    public double MedianMicroseconds => Percentile(Sorted(), 0.5);

    public double P99Microseconds => Percentile(Sorted(), 0.99);

    /// <summary>The frames after the warm-up, or all of them when the run was no longer than it.</summary>
    private long[] Sorted()
    {
        int from = count > warmupFrames ? warmupFrames : 0;
        var copy = ticks.AsSpan(from, count - from).ToArray();
        Array.Sort(copy);
        return copy;
    }

    // Nearest rank, except that an even count takes the mean of the two middle frames for the median.
    private static double Percentile(long[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        double value;
        if (p == 0.5 && sorted.Length % 2 == 0)
        {
            int mid = sorted.Length / 2;
            value = (sorted[mid - 1] + sorted[mid]) / 2.0;
        }
        else
        {
            int rank = (int)Math.Ceiling(p * sorted.Length);
            value = sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
        }
        return value * 1_000_000.0 / Stopwatch.Frequency;
    }
}

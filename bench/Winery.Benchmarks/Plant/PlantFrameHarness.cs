using System.Diagnostics;
using Winery.Engine;

namespace Winery.Benchmarks.Plant;

/// <summary>
/// The plant's frame step measured frame by frame, as the headless host steps it: load, warm up,
/// then time each <see cref="Runtime.Step"/> with the stopwatch and count what it allocated on
/// this thread. Median and 99th percentile come from the sorted frame times; frames per wall
/// second from the whole measured loop, bookkeeping included.
/// </summary>
public static class PlantFrameHarness
{
    public const float Step = 1f / 60f;
    public const int WarmupFrames = 600;

    public static FrameStats Measure(string scene, int frames, int warmupFrames = WarmupFrames, ulong seed = 1)
    {
        var runtime = PlantScenes.Load(scene, seed);
        return Measure(runtime, scene, frames, warmupFrames);
    }

    public static FrameStats Measure(Runtime runtime, string scene, int frames, int warmupFrames = WarmupFrames)
    {
        runtime.Run(warmupFrames, Step);
        var ticks = new long[frames];
        var bytes = new long[frames];
        int collectionsBefore = GC.CollectionCount(0);
        long wallStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            runtime.Step(Step);
            ticks[i] = Stopwatch.GetTimestamp() - started;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        }
        double wallSeconds = (Stopwatch.GetTimestamp() - wallStart) / (double)Stopwatch.Frequency;
        int collections = GC.CollectionCount(0) - collectionsBefore;

        long totalBytes = 0, maxBytes = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            totalBytes += bytes[i];
            if (bytes[i] > maxBytes) maxBytes = bytes[i];
            if (bytes[i] > 0) allocating++;
        }
        long totalTicks = 0;
        for (int i = 0; i < frames; i++) totalTicks += ticks[i];
        Array.Sort(ticks);
        double toMicro = 1e6 / Stopwatch.Frequency;
        return new FrameStats(
            scene,
            frames,
            Percentile(ticks, 0.5) * toMicro,
            Percentile(ticks, 0.99) * toMicro,
            totalTicks * toMicro / frames,
            ticks[^1] * toMicro,
            frames / wallSeconds,
            (double)totalBytes / frames,
            maxBytes,
            allocating,
            collections);
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Percentile(long[] sorted, double p)
    {
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}

using System.Diagnostics;
using Winery.Engine.Core;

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

    /// <summary>
    /// Wall time a throw-away run of the scene steps before the measured one is loaded. The JIT
    /// first compiles quickly and recompiles hot code with full optimisation only after it has seen
    /// it run for a while (tiered compilation): the plant's 600 warm-up frames pass in tens of
    /// milliseconds, before that happens, and timing them then measures code that a game which
    /// runs for minutes runs for a second at most. A throw-away run warms the code without moving
    /// the measured plant on: it always starts from the same frame of the same seed.
    /// </summary>
    public static readonly TimeSpan JitWarmupTime = TimeSpan.FromSeconds(2);

    /// <summary>Loads <paramref name="scene"/> into a throw-away runtime and steps it for <see cref="JitWarmupTime"/>.</summary>
    public static void WarmJit(string scene)
    {
        var runtime = PlantScenes.Load(scene);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < JitWarmupTime) runtime.Run(60, Step);
    }

    /// <summary>Warms the JIT on a throw-away copy, then loads the scene and steps it <paramref name="frames"/> frames.</summary>
    public static Runtime LoadWarm(string scene, int frames = WarmupFrames, ulong seed = 1)
    {
        WarmJit(scene);
        var runtime = PlantScenes.Load(scene, seed);
        runtime.Run(frames, Step);
        return runtime;
    }

    public static FrameStats Measure(string scene, int frames, int warmupFrames = WarmupFrames, ulong seed = 1)
    {
        var runtime = LoadWarm(scene, warmupFrames, seed);
        return Measure(runtime, scene, frames);
    }

    /// <summary>Times <paramref name="frames"/> frames of a runtime that is warmed up already.</summary>
    public static FrameStats Measure(Runtime runtime, string scene, int frames)
    {
        long warmed = runtime.Time.FrameCount;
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
            (int)warmed,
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

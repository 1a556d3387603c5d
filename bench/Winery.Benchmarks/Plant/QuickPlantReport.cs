/*
 * Prints a plain-text report of the plant's speed and memory use, section by section, to the
 * writer it is given. Run first times frames of both scenes through PlantFrameHarness, then loads
 * one more warmed plant that serves the path queries, the picking rays and, last, the clone costs.
 * Scene loading and the runtime's own overhead are measured on runtimes made for them. The private
 * timing helpers warm the code, time several rounds and keep the fastest, while the frame step
 * reports a middle round instead.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Winery.Benchmarks.Core;

namespace Winery.Benchmarks.Plant;

/// <summary>
/// The plant's figures without BenchmarkDotNet's rigour, in a few seconds: frame step of the plant
/// and the ten-fold plant, path queries, picking rays, loading, the bytes a clone of each item
/// costs, and the runtime's per-update overhead against a plain loop of virtual calls.
/// </summary>
public static class QuickPlantReport
{
    public const int DefaultFrames = 6000;

    /// <summary>
    /// Rounds of each scene's frames. Every round times the same frames of the same seed in a
    /// runtime of its own, the scenes taking turns, and the round with the middle median is the one
    /// reported: a busy spell of the machine's other work, which only ever adds time, moves one
    /// round and not the figure.
    /// </summary>
    public const int DefaultRounds = 5;

    /// <summary>
    /// Needs at least one frame and one round, since the middle round is picked by index and the
    /// per-frame figures divide by the frame count; Program falls back to the defaults for anything
    /// not positive.
    /// </summary>
    public static void Run(TextWriter output, int frames, int rounds = DefaultRounds)
    {
        output.WriteLine($"Machine: {Environment.ProcessorCount} cores, {RuntimeInformation.ProcessArchitecture}, {RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        output.WriteLine($"Frame step of 1/60 s, frames {PlantFrameHarness.WarmupFrames + 1} to {PlantFrameHarness.WarmupFrames + frames} of seed 1, after {PlantFrameHarness.JitWarmupTime.TotalSeconds:F0} s of a throw-away run to warm the JIT; " +
            $"the middle of {rounds} rounds by median, the scenes taking turns:");
        var scenes = new[] { PlantScenes.Plant, PlantScenes.PlantX10 };
        var measured = new FrameStats[scenes.Length][];
        // The JIT is warmed once per scene, before any round, because the rounds load their scenes
        // directly. Going through LoadWarm would repeat the throw-away run in each round.
        for (int k = 0; k < scenes.Length; k++)
        {
            PlantFrameHarness.WarmJit(scenes[k]);
            measured[k] = new FrameStats[rounds];
        }
        for (int round = 0; round < rounds; round++)
        {
            for (int k = 0; k < scenes.Length; k++)
            {
                var run = PlantScenes.Load(scenes[k]);
                // This Measure overload expects a runtime that is already warmed up, so the
                // warm-up frames are stepped here, outside the timed loop.
                run.Run(PlantFrameHarness.WarmupFrames, PlantFrameHarness.Step);
                measured[k][round] = PlantFrameHarness.Measure(run, scenes[k], frames);
            }
        }
        var middle = new FrameStats[scenes.Length];
        for (int k = 0; k < scenes.Length; k++)
        {
            var byMedian = measured[k].OrderBy(r => r.MedianMicroseconds).ToArray();
            // With 5 rounds this takes index 2, the third smallest median; with 4 it also takes
            // index 2, the upper of the two middle ones. The whole record is kept, so the p99,
            // mean and allocation figures printed come from that same run.
            var s = middle[k] = byMedian[byMedian.Length / 2];
            output.WriteLine($"  {s.Scene,-10} median {s.MedianMicroseconds,8:F1} us  p99 {s.P99Microseconds,8:F1} us  mean {s.MeanMicroseconds,8:F1} us  max {s.MaxMicroseconds,9:F1} us  " +
                $"{s.FramesPerWallSecond,8:F0} frames/s  {s.BytesPerFrame,8:F1} B/frame (max {s.MaxBytesInAFrame} B, {s.FramesThatAllocated} frames allocated, {s.Collections} gen0 GCs)");
            // Sorting made a new array, so these medians appear in the order the rounds ran, which
            // lets a drift over time show. The invariant culture keeps a decimal comma from
            // blending with the separators.
            output.WriteLine($"  {"",-10} medians of the rounds: {string.Join(", ", measured[k].Select(r => r.MedianMicroseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))} us");
        }
        // Relies on the order of the scenes array: plant first, ten-fold second.
        var (plant, x10) = (middle[0], middle[1]);
        output.WriteLine($"  ten-fold / plant: median {x10.MedianMicroseconds / plant.MedianMicroseconds:F2}x, mean {x10.MeanMicroseconds / plant.MeanMicroseconds:F2}x");

        // Nothing steps this runtime after its warm-up, so the queries see the positions that
        // PlantQueries read when it was built.
        var runtime = PlantScenes.Load(PlantScenes.Plant);
        runtime.Run(PlantFrameHarness.WarmupFrames, PlantFrameHarness.Step);
        var queries = new PlantQueries(runtime);
        double path = MicrosecondsPer(() => queries.AllPaths(), PlantQueries.PathsPerRun, out int complete);
        double pick = MicrosecondsPer(() => queries.AllPicks(), PlantQueries.PicksPerRun, out int hits);
        output.WriteLine($"Path query on the plant's mesh: {path:F2} us ({complete} of {PlantQueries.PathsPerRun} worker-to-place walks complete)");
        double aimed = MicrosecondsPer(() => queries.AllAimedPicks(), queries.AimedCount, out int aimedHits);
        output.WriteLine($"Picking ray on the plant: {pick:F3} us through a 16 x 9 grid of the screen ({hits} of {PlantQueries.PicksPerRun} hit), " +
            $"{aimed:F3} us aimed at a collider ({aimedHits} of {queries.AimedCount} hit)");

        foreach (var scene in new[] { PlantScenes.Plant, PlantScenes.PlantX10 })
        {
            double ms = MillisecondsToLoad(scene, out int roots);
            output.WriteLine($"Loading {scene}: {ms:F1} ms (best of 5, {roots} root objects)");
        }

        output.WriteLine("Bytes of one clone of each item template (and of destroying it) in the running plant:");
        foreach (var r in CloneCost.Measure(runtime))
            output.WriteLine($"  {r.Template,-12} {r.Objects,3} objects {r.Components,3} components  clone {r.CloneBytes,6} B  destroy {r.DestroyBytes,5} B");

        ReportOverhead(output);
    }

    private static void ReportOverhead(TextWriter output)
    {
        var runtime = FrameOverheadBenchmarks.Build(withRoutinesAndTweens: false, out var spinners);
        var busy = FrameOverheadBenchmarks.Build(withRoutinesAndTweens: true, out _);
        int n = FrameOverheadBenchmarks.Components;
        double plain = NanosecondsPer(() => { for (int i = 0; i < spinners.Length; i++) spinners[i].Tick(); }, n);
        double update = NanosecondsPer(() => runtime.Lifecycle.RunUpdates(), n);
        double frame = NanosecondsPer(() => runtime.Step(1f / 60f), n);
        double busyFrame = NanosecondsPer(() => busy.Step(1f / 60f), n);
        // The timing above has already stepped this runtime 350 times (50 to warm, 30 rounds of
        // 10), so the count covers frames after that start-up. It sees allocations on the calling
        // thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        busy.Run(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"Runtime overhead, {n} components: plain virtual loop {plain:F2} ns/call, update step {update:F2} ns ({update / plain:F2}x), " +
            $"whole frame {frame:F2} ns ({frame / plain:F2}x), with 1000 routines and 1000 tweens {busyFrame:F2} ns; {bytes} B allocated in 600 more frames of that");
    }

    /// <summary>Best of several timed rounds of <paramref name="action"/>, per one of its <paramref name="operations"/>.</summary>
    private static double MicrosecondsPer(Func<int> action, int operations, out int result)
    {
        // Half a second of calls first, so that the JIT has optimised the query code.
        var warm = Stopwatch.StartNew();
        // The body runs before the clock is checked, so result is assigned even if one call
        // outlasts the half second.
        do result = action();
        while (warm.ElapsedMilliseconds < 500);
        double best = double.MaxValue;
        for (int round = 0; round < 20; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 10; i++) result = action();
            // Ten calls of 64 operations that take 6400 us give 6400 / 640 = 10 us per operation.
            best = Math.Min(best, (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / (10.0 * operations));
        }
        return best;
    }

    /// <summary>
    /// Warms with a fixed 50 calls rather than by time, so an action that steps a runtime moves it
    /// on by the same number of frames in every report.
    /// </summary>
    private static double NanosecondsPer(Action action, int operations)
    {
        for (int i = 0; i < 50; i++) action();
        double best = double.MaxValue;
        for (int round = 0; round < 30; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 10; i++) action();
            best = Math.Min(best, (Stopwatch.GetTimestamp() - t0) * 1e9 / Stopwatch.Frequency / (10.0 * operations));
        }
        return best;
    }

    private static double MillisecondsToLoad(string scene, out int roots)
    {
        // An untimed load comes first, so one-time costs such as compiling the loading code stay
        // out of the timed ones.
        roots = PlantScenes.Load(scene).Scene.Roots.Count;
        double best = double.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var runtime = PlantScenes.Load(scene);
            // The clock is read before the roots are counted, so only the load is timed.
            best = Math.Min(best, (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency);
            roots = runtime.Scene.Roots.Count;
        }
        return best;
    }
}

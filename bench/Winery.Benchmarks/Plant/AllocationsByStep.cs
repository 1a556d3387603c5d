using Winery.Engine;

namespace Winery.Benchmarks.Plant;

/// <summary>
/// Where a running plant allocates: the bytes of each step of the frame loop, summed over many
/// frames after warm-up, read at the step boundaries the runtime reports through its frame trace.
/// </summary>
public static class AllocationsByStep
{
    public static void Run(TextWriter output, string scene, int frames)
    {
        var runtime = PlantScenes.Load(scene);
        runtime.Run(PlantFrameHarness.WarmupFrames, PlantFrameHarness.Step);
        var totals = new Dictionary<string, long>();
        var worst = new Dictionary<string, long>();
        var worstFrame = new Dictionary<string, int>();
        int frame = 0;
        string step = "before input";
        long mark = 0;
        void Close(string next)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            long bytes = now - mark;
            totals[step] = totals.GetValueOrDefault(step) + bytes;
            if (bytes > worst.GetValueOrDefault(step))
            {
                worst[step] = bytes;
                worstFrame[step] = frame;
            }
            step = next;
            mark = GC.GetAllocatedBytesForCurrentThread();
        }
        // Warm the dictionaries so that the bookkeeping itself allocates nothing while measuring.
        runtime.FrameTrace = Close;
        runtime.Step(PlantFrameHarness.Step);
        totals.Clear();
        worst.Clear();
        foreach (var key in new[] { "input", "physics", "start", "update", "routines", "navigation", "animation", "late update", "end of frame", "before input" })
        {
            totals[key] = 0;
            worst[key] = 0;
            worstFrame[key] = 0;
        }
        for (int i = 0; i < frames; i++)
        {
            frame = PlantFrameHarness.WarmupFrames + 1 + i;
            step = "before input";
            mark = GC.GetAllocatedBytesForCurrentThread();
            runtime.Step(PlantFrameHarness.Step);
            Close("before input");
        }
        runtime.FrameTrace = null;
        output.WriteLine($"{scene}: bytes allocated per step over {frames} frames after warm-up (end of frame includes the scene switch, if any)");
        foreach (var (key, bytes) in totals)
            output.WriteLine($"  {key,-14} {bytes / (double)frames,10:F1} B/frame  worst frame {worst[key],9} B (frame {worstFrame[key]})");
    }
}

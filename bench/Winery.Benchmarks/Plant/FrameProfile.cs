using System.Diagnostics;

namespace Winery.Benchmarks.Plant;

/// <summary>
/// Where a running plant's frame goes: time and bytes of each step of the frame loop, summed over
/// many frames after warm-up, read at the step boundaries the runtime reports through its frame
/// trace. The trace costs a little time of its own; the split, not the total, is the point.
/// </summary>
public static class FrameProfile
{
    private static readonly string[] Steps = { "input", "physics", "start", "update", "routines", "navigation", "animation", "late update", "end of frame" };

    public static void Run(TextWriter output, string scene, int frames)
    {
        var runtime = PlantFrameHarness.LoadWarm(scene);
        long warmed = runtime.Time.FrameCount;
        var ticks = new long[Steps.Length];
        var bytes = new long[Steps.Length];
        var worstBytes = new long[Steps.Length];
        var worstFrame = new long[Steps.Length];
        int current = -1;
        long tickMark = 0, byteMark = 0;

        void Close()
        {
            if (current < 0) return;
            long b = GC.GetAllocatedBytesForCurrentThread() - byteMark;
            ticks[current] += Stopwatch.GetTimestamp() - tickMark;
            bytes[current] += b;
            if (b > worstBytes[current])
            {
                worstBytes[current] = b;
                worstFrame[current] = runtime.Time.FrameCount;
            }
        }

        void Open(string step)
        {
            Close();
            current = Array.IndexOf(Steps, step);
            byteMark = GC.GetAllocatedBytesForCurrentThread();
            tickMark = Stopwatch.GetTimestamp();
        }

        runtime.FrameTrace = Open;
        for (int i = 0; i < frames; i++)
        {
            current = -1;
            runtime.Step(PlantFrameHarness.Step);
            Close();
        }
        runtime.FrameTrace = null;

        output.WriteLine($"{scene}: each step of the frame over {frames} frames after {warmed} of warm-up");
        for (int i = 0; i < Steps.Length; i++)
        {
            output.WriteLine($"  {Steps[i],-13} {ticks[i] * 1e6 / Stopwatch.Frequency / frames,8:F2} us/frame  {bytes[i] / (double)frames,8:F1} B/frame" +
                (worstBytes[i] > 0 ? $"  (most in one frame: {worstBytes[i]} B, frame {worstFrame[i]})" : ""));
        }
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Winery.Desktop.Window;

/// <summary>
/// How a window run went, for the log's last line and the benchmark that reads it: frames per
/// second and the managed memory allocated per frame once the first frames (loading, pools
/// filling) are over, both split by the parts of the frame, and how much of the scene was in view.
/// </summary>
internal sealed class RunStats
{
    public const int WarmupFrames = 60;

    /// <summary>The parts of a frame, in order; each ends where the next begins.</summary>
    public enum Phase
    {
        Step,
        Scene,
        Ui,
        Present,
    }

    private readonly long[] phaseTicks = new long[4];
    private readonly long[] phaseBytes = new long[4];
    private long phaseStart, phaseStartBytes;
    private int frames;
    private long warmStart = -1, lastStart = -1;
    private long warmBytes;
    private int warmFrames;
    private long drawn, outOfView, trianglesDrawn, stillShown;

    public void FrameStarted(long timestamp)
    {
        phaseStart = timestamp;
        phaseStartBytes = GC.GetAllocatedBytesForCurrentThread();
        frames++;
        if (frames == WarmupFrames + 1)
        {
            warmStart = timestamp;
            warmBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        if (warmStart >= 0)
        {
            lastStart = timestamp;
            warmFrames = frames - WarmupFrames - 1;
        }
    }

    /// <summary>Ends a part of the frame: its time counts once the warm-up is over.</summary>
    public void Mark(Phase phase)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (warmStart >= 0)
        {
            phaseTicks[(int)phase] += now - phaseStart;
            phaseBytes[(int)phase] += bytes - phaseStartBytes;
        }
        phaseStart = now;
        phaseStartBytes = bytes;
    }

    /// <summary>
    /// What the frame's scene drawing sent and left out as out of view, the triangles it drew and
    /// whether it put back the kept picture of the still things; counts once the warm-up is over.
    /// </summary>
    public void Drew(int instances, int culled, long triangles, bool showedStill)
    {
        if (warmStart < 0) return;
        drawn += instances;
        outOfView += culled;
        trianglesDrawn += triangles;
        if (showedStill) stillShown++;
    }

    private double PhaseMs(Phase phase) => warmFrames > 0 ? phaseTicks[(int)phase] * 1000.0 / Stopwatch.Frequency / warmFrames : 0;

    private double PhaseBytes(Phase phase) => warmFrames > 0 ? (double)phaseBytes[(int)phase] / warmFrames : 0;

    /// <summary>Frames per second after the warm-up, or null when the run was too short to tell.</summary>
    public double? SteadyFps => warmFrames > 0 ? warmFrames / ((double)(lastStart - warmStart) / Stopwatch.Frequency) : null;

    public double? SteadyBytesPerFrame => warmFrames > 0 ? (double)(GC.GetAllocatedBytesForCurrentThread() - warmBytes) / warmFrames : null;

    public string Summary() => SteadyFps is { } fps && SteadyBytesPerFrame is { } bytes
        ? string.Create(CultureInfo.InvariantCulture, $"Window run over: {frames - 1} frames; after the first {WarmupFrames}, {fps:0.0} fps and {bytes:0} bytes allocated per frame (ms per frame: step {PhaseMs(Phase.Step):0.0}, scene {PhaseMs(Phase.Scene):0.0}, UI {PhaseMs(Phase.Ui):0.0}, present {PhaseMs(Phase.Present):0.0}; bytes per frame: step {PhaseBytes(Phase.Step):0}, scene {PhaseBytes(Phase.Scene):0}, UI {PhaseBytes(Phase.Ui):0}, present {PhaseBytes(Phase.Present):0}; things drawn per frame {(double)drawn / warmFrames:0}, out of view {(double)outOfView / warmFrames:0}, triangles {(double)trianglesDrawn / warmFrames:0}, the still things' picture put back in {100.0 * stillShown / warmFrames:0} % of frames).")
        : $"Window run over: {frames - 1} frames.";
}

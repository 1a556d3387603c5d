using System.Diagnostics;
using System.Globalization;

namespace Winery.Desktop.Window;

/// <summary>
/// How a window run went, for the log's last line and the benchmark that reads it: frames per
/// second and the managed memory allocated per frame once the first frames (loading, pools
/// filling) are over.
/// </summary>
internal sealed class RunStats
{
    public const int WarmupFrames = 60;

    private int frames;
    private long warmStart = -1, lastStart = -1;
    private long warmBytes;
    private int warmFrames;

    public void FrameStarted(long timestamp)
    {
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

    /// <summary>Frames per second after the warm-up, or null when the run was too short to tell.</summary>
    public double? SteadyFps => warmFrames > 0 ? warmFrames / ((double)(lastStart - warmStart) / Stopwatch.Frequency) : null;

    public double? SteadyBytesPerFrame => warmFrames > 0 ? (double)(GC.GetAllocatedBytesForCurrentThread() - warmBytes) / warmFrames : null;

    public string Summary() => SteadyFps is { } fps && SteadyBytesPerFrame is { } bytes
        ? string.Create(CultureInfo.InvariantCulture, $"Window run over: {frames - 1} frames; after the first {WarmupFrames}, {fps:0.0} fps and {bytes:0} bytes allocated per frame.")
        : $"Window run over: {frames - 1} frames.";
}

namespace Winery.Benchmarks.Plant;

/// <summary>Frame-step figures of one measured run: times in microseconds, allocation in bytes.</summary>
public sealed record FrameStats(
    string Scene,
    int WarmupFrames,
    int Frames,
    double MedianMicroseconds,
    double P99Microseconds,
    double MeanMicroseconds,
    double MaxMicroseconds,
    double FramesPerWallSecond,
    double BytesPerFrame,
    long MaxBytesInAFrame,
    int FramesThatAllocated,
    int Collections);

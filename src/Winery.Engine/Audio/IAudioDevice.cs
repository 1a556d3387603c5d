namespace Winery.Engine.Audio;

/// <summary>
/// The sound card as the engine sees it. The engine mixes every playing source into interleaved
/// stereo float frames; the device takes as many as it wants each frame and plays them. The host
/// supplies the device; without one the runtime uses <see cref="NullAudioDevice"/>.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Frames per second of the mixed stream.</summary>
    int SampleRate { get; }

    /// <summary>How many stereo frames the device can take now (0 while its buffers are full).</summary>
    int FramesWanted { get; }

    /// <summary>Hands over mixed frames: left and right interleaved, two floats per frame, in [-1, 1].</summary>
    void Write(ReadOnlySpan<float> interleaved);
}

namespace Winery.Engine.Audio;

/// <summary>No sound card: takes nothing, so the game plays on silently (headless runs, no device).</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public int SampleRate => 44100;

    public int FramesWanted => 0;

    public void Write(ReadOnlySpan<float> interleaved) { }

    public void Dispose() { }
}

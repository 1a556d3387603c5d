using Winery.Engine.Audio;

namespace Winery.Engine.Tests.Audio;

/// <summary>A sound card that wants a fixed number of frames each frame and keeps the last ones written.</summary>
internal sealed class RecordingDevice : IAudioDevice
{
    private readonly List<float> last = new();

    public RecordingDevice(int framesWanted, int sampleRate = 44100)
    {
        FramesWanted = framesWanted;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public int FramesWanted { get; set; }

    public int Writes { get; private set; }

    /// <summary>What was written since <see cref="Clear"/>, left and right interleaved.</summary>
    public IReadOnlyList<float> Written => last;

    public void Clear() => last.Clear();

    public void Write(ReadOnlySpan<float> interleaved)
    {
        Writes++;
        foreach (float f in interleaved) last.Add(f);
    }

    public (float Left, float Right) Peak()
    {
        float l = 0, r = 0;
        for (int i = 0; i + 1 < last.Count; i += 2)
        {
            l = MathF.Max(l, MathF.Abs(last[i]));
            r = MathF.Max(r, MathF.Abs(last[i + 1]));
        }
        return (l, r);
    }

    public void Dispose() { }
}

namespace Winery.Engine.Audio;

/// <summary>
/// A sound: float samples, mono or interleaved stereo, at its own sample rate. Immutable once
/// made (the samples are copied in), so one clip is shared freely by every source that plays it.
/// </summary>
/// <remarks>
/// A clip made from a sound recipe knows its length at once and gets its samples later (see
/// <see cref="SynthesizedClips"/>): loading a scene waits for no synthesis. A worker thread makes
/// them once a sound card listens (<see cref="MakeSoon"/>); without one, as in a headless run,
/// they are never needed and never made. The first read of the samples before they are done
/// waits for them, or makes them there and then when no worker has begun, so what is heard never
/// depends on the timing.
/// </remarks>
public sealed class AudioClip
{
    private float[]? samples;
    private readonly Lazy<float[]>? making;
    private int queued;

    /// <summary>Makes a clip from a copy of <paramref name="samples"/> (interleaved when stereo).</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono (1) or stereo (2).");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not make whole {channels}-channel frames.", nameof(samples));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        this.samples = samples.ToArray();
        Frames = this.samples.Length / channels;
        Length = (float)Frames / sampleRate;
    }

    /// <summary>A mono clip of <paramref name="frames"/> whose samples <paramref name="make"/> makes, once, when they are first needed.</summary>
    internal AudioClip(string name, int frames, int sampleRate, Func<float[]> make)
    {
        Name = name;
        Channels = 1;
        SampleRate = sampleRate;
        Frames = frames;
        Length = (float)frames / sampleRate;
        making = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Frames in the clip (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Seconds the clip lasts.</summary>
    public float Length { get; }

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => Data;

    /// <summary>Whether the samples are there to read without waiting.</summary>
    internal bool IsMade => samples is not null || making!.IsValueCreated;

    internal float[] Data => samples ??= making!.Value;

    /// <summary>Has a worker thread make the samples unless they are made or on their way.</summary>
    internal void MakeSoon()
    {
        if (making is null || making.IsValueCreated || Interlocked.Exchange(ref queued, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static clip => _ = clip.making!.Value, this, preferLocal: false);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

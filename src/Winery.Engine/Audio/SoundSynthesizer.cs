namespace Winery.Engine.Audio;

/// <summary>
/// Makes a recipe into mono samples at <see cref="SoundRecipe.SampleRate"/>. The noise of each
/// track comes from a generator seeded by the sound's name and the track's index, so a recipe
/// always makes the same samples, whatever else the runtime has drawn or loaded before.
/// </summary>
internal static class SoundSynthesizer
{
    private const int Rate = SoundRecipe.SampleRate;

    /// <summary>Seconds the recipe's clip lasts: the pattern exactly when looping, else up to the last release.</summary>
    public static float LengthSeconds(SoundRecipe recipe)
    {
        float beat = 60f / recipe.Bpm;
        float length = 0f;
        foreach (var t in recipe.Tracks)
        {
            float step = t.Step * beat;
            float end = t.Notes.Length * step;
            if (!recipe.Loop)
            {
                end = 0f;
                for (int i = 0; i < t.Notes.Length; i++)
                    if (t.Notes[i] > 0f) end = i * step + step * t.Gate + t.Release;
            }
            length = MathF.Max(length, end);
        }
        return length;
    }

    /// <summary>Mono frames of the recipe's clip.</summary>
    public static int FrameCount(SoundRecipe recipe) => (int)MathF.Ceiling(LengthSeconds(recipe) * Rate);

    public static AudioClip Synthesize(SoundRecipe recipe, string name) => new(name, Samples(recipe, name), 1, Rate);

    /// <summary>The recipe's <see cref="FrameCount"/> samples; the noise is seeded by <paramref name="name"/>.</summary>
    public static float[] Samples(SoundRecipe recipe, string name)
    {
        var samples = new float[FrameCount(recipe)];
        float beat = 60f / recipe.Bpm;
        for (int ti = 0; ti < recipe.Tracks.Length; ti++)
        {
            var track = recipe.Tracks[ti];
            var noise = new NoiseSource(Seed(name, ti));
            float step = track.Step * beat;
            for (int n = 0; n < track.Notes.Length; n++)
            {
                float hz = track.Notes[n];
                if (hz <= 0f) continue;
                int start = (int)MathF.Round(n * step * Rate);
                AddNote(samples, recipe.Loop, start, step * track.Gate, hz, track, recipe.Gain * track.Volume, ref noise);
            }
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return samples;
    }

    private static void AddNote(float[] samples, bool loop, int start, float holdSeconds, float hz, SoundTrack track, float volume, ref NoiseSource noise)
    {
        int total = samples.Length;
        if (total == 0) return;
        int hold = Math.Max(1, (int)MathF.Round(holdSeconds * Rate));
        int release = (int)MathF.Round(track.Release * Rate);
        // The frequency moves by the same ratio every sample of the hold, reaching the slide at its end.
        double ratio = Math.Pow(track.Slide, 1.0 / hold);
        double frequency = hz;
        double phase = 0;
        float filtered = 0f;
        float releaseFrom = Envelope(track, holdSeconds);
        for (int k = 0; k < hold + release; k++)
        {
            int index = start + k;
            if (index >= total)
            {
                if (!loop) break;
                index %= total;
            }
            float t = (float)k / Rate;
            float env = k < hold ? Envelope(track, t) : releaseFrom * (1f - (float)(k - hold) / Math.Max(1, release));
            float value;
            if (track.Waveform == SoundWaveform.Noise)
            {
                // One-pole low-pass: the note's frequency is the cut-off.
                float a = 1f - MathF.Exp(-2f * MathF.PI * (float)frequency / Rate);
                filtered += a * (noise.Next() - filtered);
                value = filtered;
            }
            else
            {
                value = Wave(track.Waveform, (float)phase);
                phase += frequency / Rate;
                phase -= Math.Floor(phase);
            }
            samples[index] += value * env * volume;
            if (k < hold) frequency *= ratio;
        }
    }

    /// <summary>Attack, decay and sustain level at <paramref name="t"/> seconds into a held note.</summary>
    private static float Envelope(SoundTrack track, float t)
    {
        if (t < track.Attack) return t / track.Attack;
        t -= track.Attack;
        if (t < track.Decay) return 1f + (track.Sustain - 1f) * (t / track.Decay);
        return track.Sustain;
    }

    private static float Wave(SoundWaveform waveform, float phase) => waveform switch
    {
        SoundWaveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        SoundWaveform.Square => phase < 0.5f ? 1f : -1f,
        SoundWaveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        _ => 2f * phase - 1f,
    };

    /// <summary>FNV-1a of the name, mixed with the track index; never 0, which xorshift cannot leave.</summary>
    private static uint Seed(string name, int track)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        h ^= (uint)track * 0x9E3779B9u;
        return h == 0 ? 0x6D2B79F5u : h;
    }

    /// <summary>xorshift32 white noise in [-1, 1].</summary>
    private struct NoiseSource
    {
        private uint state;

        public NoiseSource(uint seed) => state = seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777215f) - 1f;
        }
    }
}

using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Audio;

/// <summary>
/// The software mixer: adds every sounding voice into one interleaved stereo buffer, made once,
/// and hands it to the device in chunks. Nothing is allocated while mixing.
/// </summary>
internal sealed class AudioMixer
{
    /// <summary>Frames mixed per write; a device that wants more gets several writes.</summary>
    public const int ChunkFrames = 2048;

    // A read position that trails its clock by more than this (seconds) jumps to the clock.
    // Larger than any device buffer, so a healthy device that runs ahead is left alone.
    private const double ResyncSeconds = 0.25;

    private static readonly float CentreGain = MathF.Sqrt(2f);

    private readonly float[] buffer = new float[ChunkFrames * 2];

    /// <summary>Mixes what the device wants now and writes it; returns the frames written.</summary>
    public int MixInto(IAudioDevice device, List<AudioSource> sources, Transform? ears)
    {
        int wanted = device.FramesWanted;
        if (wanted <= 0) return 0;
        int rate = device.SampleRate;
        var earPosition = Vector3.Zero;
        var earRight = Vector3.UnitX;
        if (ears != null)
        {
            earPosition = ears.Position;
            earRight = Vector3.Transform(Vector3.UnitX, ears.Rotation);
        }

        int done = 0;
        while (done < wanted)
        {
            int frames = Math.Min(ChunkFrames, wanted - done);
            var span = buffer.AsSpan(0, frames * 2);
            span.Clear();
            for (int i = 0; i < sources.Count; i++) MixSource(sources[i], span, frames, rate, earPosition, earRight);
            for (int i = 0; i < span.Length; i++) span[i] = Math.Clamp(span[i], -1f, 1f);
            device.Write(span);
            done += frames;
        }
        return done;
    }

    /// <summary>Left and right gains of a source heard from the listener (equal-power pan, 1 each at the centre).</summary>
    internal static (float Left, float Right) Gains(AudioSource s, Vector3 earPosition, Vector3 earRight)
    {
        if (s.mute) return (0f, 0f);
        float volume = Math.Clamp(s.volume, 0f, 1f);
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        float gain = volume, pan = 0f;
        if (blend > 0f)
        {
            var offset = s.Transform.Position - earPosition;
            float distance = offset.Length();
            float near = MathF.Max(s.minDistance, 1e-3f);
            float far = MathF.Max(s.maxDistance, near);
            float attenuation = near / Math.Clamp(distance, near, far);
            float side = distance > 1e-4f ? Vector3.Dot(offset / distance, earRight) : 0f;
            gain = volume * (1f + (attenuation - 1f) * blend);
            pan = side * blend;
        }
        float angle = (pan + 1f) * MathF.PI * 0.25f;
        return (gain * MathF.Cos(angle) * CentreGain, gain * MathF.Sin(angle) * CentreGain);
    }

    private static void MixSource(AudioSource s, Span<float> span, int frames, int rate, Vector3 earPosition, Vector3 earRight)
    {
        bool mainSounding = s.IsPlaying;
        if (!mainSounding && s.oneShots.Count == 0) return;
        var (left, right) = Gains(s, earPosition, earRight);
        if (mainSounding) MixVoice(ref s.main, s.loop, span, frames, rate, left, right);
        for (int i = 0; i < s.oneShots.Count; i++)
        {
            var v = s.oneShots[i];
            MixVoice(ref v, false, span, frames, rate, left * v.Scale, right * v.Scale);
            s.oneShots[i] = v;
        }
    }

    /// <summary>Adds one voice into the buffer, reading with linear interpolation at the clip's own rate.</summary>
    private static void MixVoice(ref AudioVoice v, bool loop, Span<float> span, int frames, int rate, float left, float right)
    {
        var clip = v.Clip;
        int count = clip.Frames;
        if (count == 0) return;
        Resync(ref v, loop);
        double step = (double)clip.SampleRate / rate;
        double pos = v.MixFrame;
        bool silent = left == 0f && right == 0f;
        if (silent)
        {
            // Muted voices keep their place, so they are heard again from where they have got to.
            pos += step * frames;
            v.MixFrame = loop ? pos % count : Math.Min(pos, count);
            return;
        }
        var data = clip.Data;
        bool stereo = clip.Channels == 2;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= count)
            {
                if (!loop) break;
                pos -= count;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= count) i1 = loop ? 0 : i0;
            float l, r;
            if (stereo)
            {
                l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * frac;
                r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * frac;
            }
            else
            {
                l = r = data[i0] + (data[i1] - data[i0]) * frac;
            }
            span[f * 2] += l * left;
            span[f * 2 + 1] += r * right;
            pos += step;
        }
        v.MixFrame = pos;
    }

    private static void Resync(ref AudioVoice v, bool loop)
    {
        var clip = v.Clip;
        double clock = v.Time * clip.SampleRate;
        double behind = clock - v.MixFrame;
        if (loop)
        {
            // On a loop "behind" is measured the short way round.
            double half = clip.Frames * 0.5;
            if (behind > half) behind -= clip.Frames;
            else if (behind < -half) behind += clip.Frames;
        }
        if (behind > ResyncSeconds * clip.SampleRate) v.MixFrame = clock;
    }
}

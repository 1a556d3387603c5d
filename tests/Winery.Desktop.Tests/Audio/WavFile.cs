using System.Buffers.Binary;

namespace Winery.Desktop.Tests.Audio;

/// <summary>A 16-bit PCM WAV file read back, as the tests' ears: left and right samples in [-1, 1].</summary>
internal sealed class WavFile
{
    private WavFile(int rate, int channels, int bits, float[] left, float[] right)
    {
        Rate = rate;
        Channels = channels;
        Bits = bits;
        Left = left;
        Right = right;
    }

    public int Rate { get; }

    public int Channels { get; }

    public int Bits { get; }

    public float[] Left { get; }

    public float[] Right { get; }

    public int Frames => Left.Length;

    public static WavFile Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 44 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8), "not a WAV file");
        Assert.Equal((uint)bytes.Length - 8, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22));
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24));
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34));
        int data = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, data);
        int frames = data / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 4)) / 32767f;
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + i * 4)) / 32767f;
        }
        return new WavFile(rate, channels, bits, left, right);
    }

    /// <summary>Root mean square of both channels between two times in seconds.</summary>
    public double Rms(double from, double to)
    {
        int a = Math.Clamp((int)(from * Rate), 0, Frames), b = Math.Clamp((int)(to * Rate), 0, Frames);
        if (b <= a) return 0;
        double sum = 0;
        for (int i = a; i < b; i++) sum += Left[i] * Left[i] + Right[i] * Right[i];
        return Math.Sqrt(sum / (2.0 * (b - a)));
    }

    /// <summary>The first frame where this file and <paramref name="other"/> differ, or -1.</summary>
    public int FirstDifference(WavFile other)
    {
        int n = Math.Min(Frames, other.Frames);
        for (int i = 0; i < n; i++)
            if (Left[i] != other.Left[i] || Right[i] != other.Right[i]) return i;
        return Frames == other.Frames ? -1 : n;
    }

    /// <summary>The longest run of samples in a row at full scale, either channel.</summary>
    public int LongestFullScaleRun() => Math.Max(LongestRun(Left), LongestRun(Right));

    public static int LongestRun(ReadOnlySpan<float> samples, float level = 0.999f)
    {
        int longest = 0, run = 0;
        foreach (float s in samples)
        {
            run = MathF.Abs(s) >= level ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }
}

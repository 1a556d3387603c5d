using System.Buffers.Binary;

namespace Winery.Desktop.Audio;

/// <summary>
/// A 16-bit stereo PCM WAV file written as the sound is mixed (<c>--audio-out</c>). The header's
/// sizes are written as 0 first and filled in when the file is closed; samples go out through one
/// buffer made at the start, so writing adds nothing per frame.
/// </summary>
internal sealed class WavFileWriter : IDisposable
{
    public const int HeaderBytes = 44;
    private const int BufferFrames = 4096;

    private readonly FileStream stream;
    private readonly byte[] buffer = new byte[BufferFrames * 4];
    private bool disposed;

    private WavFileWriter(FileStream stream, int sampleRate)
    {
        this.stream = stream;
        SampleRate = sampleRate;
        WriteHeader(0);
    }

    public int SampleRate { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Creates (replacing) the file at <paramref name="path"/>.</summary>
    public static WavFileWriter Create(string path, int sampleRate) =>
        new(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16), sampleRate);

    /// <summary>Appends interleaved left/right floats in [-1, 1], rounded to the nearest 16-bit step.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (disposed) return;
        while (interleaved.Length >= 2)
        {
            int frames = Math.Min(interleaved.Length / 2, BufferFrames);
            var bytes = buffer.AsSpan(0, frames * 4);
            for (int i = 0; i < frames * 2; i++)
            {
                float s = Math.Clamp(interleaved[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(bytes[(i * 2)..], (short)MathF.Round(s * short.MaxValue));
            }
            stream.Write(bytes);
            Frames += frames;
            interleaved = interleaved[(frames * 2)..];
        }
    }

    private void WriteHeader(long frames)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        uint dataBytes = (uint)Math.Min(frames * 4, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], dataBytes + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SampleRate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataBytes);
        stream.Write(h);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            stream.Position = 0;
            WriteHeader(Frames);
        }
        finally
        {
            stream.Dispose();
        }
    }
}

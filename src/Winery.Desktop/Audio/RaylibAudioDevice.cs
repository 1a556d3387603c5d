using Raylib_cs;
using Winery.Engine.Audio;
using Winery.Engine.Logging;

namespace Winery.Desktop.Audio;

/// <summary>
/// The engine's sound port on a Raylib audio stream: interleaved stereo 32-bit floats at
/// <see cref="Rate"/>. Raylib plays the stream from two buffers of <see cref="BufferFrames"/>
/// frames; whenever one has been played the engine may fill it again. Make it with
/// <see cref="OpenOrNull"/>, which falls back to the silent device when no sound card opens.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int Rate = 48000;

    /// <summary>About 43 ms per buffer: short enough for a click to sound at once, long enough not to starve at 30 fps.</summary>
    public const int BufferFrames = 2048;

    private readonly AudioStream stream;
    private readonly float[] staging = new float[BufferFrames * 2];
    private int staged;
    private bool disposed;

    private RaylibAudioDevice(AudioStream stream)
    {
        this.stream = stream;
    }

    public int SampleRate => Rate;

    public int FramesWanted => !disposed && Raylib.IsAudioStreamProcessed(stream) ? BufferFrames - staged : 0;

    /// <summary>Opens the default sound device, or logs one line and answers the silent device.</summary>
    public static IAudioDevice OpenOrNull(Log log)
    {
        AlsaQuiet.Install();
        // Raylib warns about a missing device itself; the line below says it once, as information.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened; the game plays silently.");
            return new NullAudioDevice();
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Warning("The sound device would not take a stream; the game plays silently.");
            return new NullAudioDevice();
        }
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioDevice(stream);
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (disposed) return;
        while (interleaved.Length >= 2)
        {
            if (!Raylib.IsAudioStreamProcessed(stream)) return;
            int frames = Math.Min(interleaved.Length / 2, BufferFrames - staged);
            interleaved[..(frames * 2)].CopyTo(staging.AsSpan(staged * 2));
            staged += frames;
            interleaved = interleaved[(frames * 2)..];
            if (staged == BufferFrames)
            {
                fixed (float* data = staging) Raylib.UpdateAudioStream(stream, data, BufferFrames);
                staged = 0;
            }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}

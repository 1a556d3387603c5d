using Winery.Engine.Audio;

namespace Winery.Desktop.Audio;

/// <summary>
/// The mixer's output tap: stands between the mixer and the device and copies into a WAV file
/// every frame the mixer hands the device, before the device sees it, so the file holds exactly
/// what was sent to be heard. The device stays its host's to close; the tap closes only the file.
/// </summary>
internal sealed class TappedAudioDevice : IAudioDevice
{
    private readonly IAudioDevice device;
    private readonly WavFileWriter file;

    public TappedAudioDevice(IAudioDevice device, WavFileWriter file)
    {
        this.device = device;
        this.file = file;
    }

    public int SampleRate => device.SampleRate;

    public int FramesWanted => device.FramesWanted;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        file.Write(interleaved);
        device.Write(interleaved);
    }

    public void Dispose() => file.Dispose();
}

using Winery.Engine.Audio;

namespace Winery.Desktop.Audio;

/// <summary>
/// A device with no sound card that still takes the mixed sound, at the pace of a clock: after
/// t seconds it has taken t × rate frames, to the nearest frame. It stands in for the sound card
/// where there is none (headless, a virtual display) when the sound is written to a file, so the
/// file holds what a real device would have been sent, frame for frame with the game.
/// </summary>
internal sealed class ClockedAudioDevice : IAudioDevice
{
    // A frame longer than this (a stall) is not made up for: the mixer would have nothing new to say.
    private const double MaxFrameSeconds = 1.0;

    private readonly Func<double> seconds;
    private long taken;

    /// <param name="seconds">The clock, in seconds since the run began (the runtime's unscaled time).</param>
    public ClockedAudioDevice(Func<double> seconds, int sampleRate = RaylibAudioDevice.Rate)
    {
        this.seconds = seconds;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public int FramesWanted
    {
        get
        {
            long due = (long)Math.Round(seconds() * SampleRate, MidpointRounding.AwayFromZero);
            return (int)Math.Clamp(due - taken, 0, (long)(MaxFrameSeconds * SampleRate));
        }
    }

    public void Write(ReadOnlySpan<float> interleaved) => taken += interleaved.Length / 2;

    public void Dispose() { }
}

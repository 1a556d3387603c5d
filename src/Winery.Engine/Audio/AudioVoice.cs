namespace Winery.Engine.Audio;

/// <summary>
/// One clip sounding on a source: the source's own clip or a one-shot on top of it.
/// <see cref="Time"/> is the playback clock, which moves with the runtime's unscaled frame time
/// whether or not a device listens; <see cref="MixFrame"/> is where the mixer reads next, which
/// moves with the frames the device took. The mixer pulls the read position back onto the clock
/// when it falls behind (a device that was starved, or attached late), so what is heard and what
/// the game sees as playback time never drift apart by more than a device buffer.
/// </summary>
internal struct AudioVoice
{
    public AudioClip Clip;
    public double Time;
    public double MixFrame;
    public float Scale;

    public AudioVoice(AudioClip clip, float scale)
    {
        Clip = clip;
        Time = 0;
        MixFrame = 0;
        Scale = scale;
    }
}

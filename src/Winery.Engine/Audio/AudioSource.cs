using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Audio;

/// <summary>
/// Plays a clip, once or looping, with one-shots on top; positional when <see cref="spatialBlend"/>
/// is above 0. In scene data <c>clip</c> is the name of a sound (a recipe under content/sounds,
/// or a clip added to <see cref="AudioSystem"/> in code), made into a clip when the scene loads.
///
/// Sound plays in real time: the playback clock follows the runtime's unscaled frame time, so
/// the game's time scale neither slows nor stops it. Disabling the source stops it; enabling it
/// plays its clip again when <see cref="playOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    private const string OneShotObjectName = "One shot audio";

    /// <summary>The clip <see cref="Play"/> starts; a change takes effect at the next <see cref="Play"/>.</summary>
    [SceneField] public AudioClip? clip;

    /// <summary>0 silent to 1 full; values outside are clamped when mixed.</summary>
    [SceneField] public float volume = 1f;

    [SceneField] public bool loop;

    /// <summary>Silences the source without stopping it: it plays on and is heard again when unmuted.</summary>
    [SceneField] public bool mute;

    [SceneField] public bool playOnAwake = true;

    /// <summary>0 heard the same everywhere, 1 fully placed by distance and side; clamped to [0, 1].</summary>
    [SceneField] public float spatialBlend;

    /// <summary>Within this distance a positional source is at full volume.</summary>
    [SceneField] public float minDistance = 1f;

    /// <summary>Beyond this distance a positional source gets no quieter.</summary>
    [SceneField] public float maxDistance = 500f;

    internal AudioVoice main;
    internal readonly List<AudioVoice> oneShots = new();
    internal bool temporary;
    private bool playing;
    private bool paused;

    /// <summary>The clip started by the last <see cref="Play"/> and not stopped since, else null.</summary>
    public AudioClip? PlayingClip => playing ? main.Clip : null;

    /// <summary>True while the source's clip plays (not paused, not ended); one-shots do not count.</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>One-shots still sounding on this source.</summary>
    public int OneShotCount => oneShots.Count;

    /// <summary>The clip and volume scale of sounding one-shot <paramref name="index"/>, oldest first.</summary>
    public (AudioClip Clip, float VolumeScale) OneShotAt(int index) => (oneShots[index].Clip, oneShots[index].Scale);

    /// <summary>
    /// Seconds into the playing clip; setting it seeks (clamped into the clip). It hides the
    /// component's clock on purpose: on a sound, "time" is where the sound is; the clock stays
    /// reachable as <c>Runtime.Time</c>.
    /// </summary>
    public new float Time
    {
        get => playing ? (float)main.Time : 0f;
        set
        {
            if (!playing) return;
            double t = Math.Clamp((double)value, 0.0, main.Clip.Length);
            main.Time = t;
            main.MixFrame = t * main.Clip.SampleRate;
        }
    }

    /// <summary>Starts <see cref="clip"/> from its beginning; nothing without a clip or while the source is inactive.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        main = new AudioVoice(clip, 1f);
        playing = true;
        paused = false;
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        oneShots.Clear();
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> or <see cref="Play"/> goes on.</summary>
    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>
    /// Plays <paramref name="oneShotClip"/> once on top of whatever the source plays, at the source's
    /// volume times <paramref name="volumeScale"/> (not clamped, so a one-shot may be louder than 1).
    /// </summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || !IsActiveAndEnabled) return;
        oneShots.Add(new AudioVoice(oneShotClip, volumeScale));
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="position"/> on a temporary, fully
    /// positional source of its own, whose object is destroyed when the clip ends. Returns that source.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(Runtime runtime, AudioClip? clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (clip is null) return null;
        var obj = runtime.CreateObject(OneShotObjectName);
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.spatialBlend = 1f;
        source.temporary = true;
        source.Play();
        return source;
    }

    /// <summary>Moves the playback clocks on by <paramref name="dt"/> real seconds; ends what has run out.</summary>
    internal void AdvanceClock(float dt)
    {
        if (playing && !paused)
        {
            main.Time += dt;
            double length = main.Clip.Length;
            if (main.Time >= length)
            {
                if (loop && length > 0) main.Time %= length;
                else playing = false;
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            v.Time += dt;
            // RemoveAt keeps the oldest-first order that OneShotAt reports.
            if (v.Time >= v.Clip.Length) oneShots.RemoveAt(i);
            else oneShots[i] = v;
        }
    }

    /// <summary>A temporary source whose clip has ended, due to be removed.</summary>
    internal bool IsSpent => temporary && !playing;

    protected internal override void OnEnabled()
    {
        Runtime.Audio.AddSource(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Runtime.Audio.RemoveSource(this);
    }
}

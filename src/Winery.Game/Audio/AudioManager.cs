using System.Numerics;
using Utils.Lifetime;
using Winery.Engine.Audio;
using Winery.Engine.Core;

namespace Audio;

/// <summary>
/// The game's sound service: two music players that cross-fade from one track to the next, one
/// non-positional player for interface sounds, positional one-shots, and the music and sound
/// switches kept in the stored settings. Its operations are entry points for the controls that
/// designers bind in the scene; no game code calls them.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string MusicOnKey = "MusicOn";
    public const string SfxOnKey = "SfxOn";

    // Positional effects are heard from afar, so they are played this much louder than the master
    // volume; a source's volume still tops out at full.
    private const float PositionalVolumeBoost = 5f;

    /// <summary>Master volume: the music players' target volume and the factor of every effect.</summary>
    [SceneField] public float musicVolumePercent = 1f;

    /// <summary>Volume of the non-positional effects player, set once at creation.</summary>
    [SceneField] public float sfxVolumePercent = 1f;

    private AudioSource _sfx2DSource = null!;
    private readonly AudioSource[] _musicSources = new AudioSource[2];
    private int _activeMusicSourceIndex;
    private SoundLibrary? _library;

    /// <summary>The music switch; writing it changes only the flag (<see cref="TurnMusicActive"/> also mutes and stores).</summary>
    public bool MusicActive { get; set; }

    /// <summary>The sound-effect switch; writing it changes only the flag (<see cref="TurnSfxActive"/> also stores).</summary>
    public bool SfxActive { get; set; }

    /// <summary>Index (0 or 1) of the music player with the current track.</summary>
    public int ActiveMusicSourceIndex => _activeMusicSourceIndex;

    /// <summary>The two music players, by index.</summary>
    public IReadOnlyList<AudioSource> MusicSources => _musicSources;

    /// <summary>The non-positional effects player.</summary>
    public AudioSource Sfx2DSource => _sfx2DSource;

    protected override void OnCreated()
    {
        base.OnCreated();
        _library = GetComponent<SoundLibrary>();
        for (int i = 1; i <= 2; i++)
        {
            var source = NewPlayer("Music Source " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            source.volume = musicVolumePercent;
            _musicSources[i - 1] = source;
        }
        _sfx2DSource = NewPlayer("2D Sfx Source");
        _sfx2DSource.volume = sfxVolumePercent;

        var settings = Runtime.Settings;
        MusicActive = true;
        SfxActive = true;
        // Only a stored 1 is on: any other stored value reads as off (and is stored back as 0 below).
        if (settings.HasKey(MusicOnKey)) MusicActive = settings.GetInt(MusicOnKey) == 1;
        if (settings.HasKey(SfxOnKey)) SfxActive = settings.GetInt(SfxOnKey) == 1;
        TurnMusicActive(MusicActive);
        TurnSfxActive(SfxActive);
    }

    private AudioSource NewPlayer(string name)
    {
        var obj = Runtime.CreateObject(name, Transform);
        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    /// <summary>Switches to the other music player, starts <paramref name="clip"/> on it and cross-fades to it.</summary>
    public void PlayMusic(AudioClip clip, float fadeDuration = 1f, bool looped = false)
    {
        _activeMusicSourceIndex = 1 - _activeMusicSourceIndex;
        var source = _musicSources[_activeMusicSourceIndex];
        source.clip = clip;
        source.Play();
        source.loop = looped;
        // The old track plays on while it fades out; it is not stopped.
        StartRoutine(AnimateMusicCrossfade(fadeDuration));
    }

    /// <summary>
    /// Moves the volumes from the old player to the active one over <paramref name="duration"/>
    /// seconds of scaled time, so the game's pause holds it. The active index is read at every
    /// step: a second <see cref="PlayMusic"/> mid-fade runs a second routine next to this one, and
    /// the one that ends last sets the final volumes. A duration that is not positive fades at once.
    /// </summary>
    private IEnumerator<Wait> AnimateMusicCrossfade(float duration)
    {
        float p = 0f;
        while (p < 1f)
        {
            p += duration > 0f ? Time.DeltaTime / duration : 1f;
            float t = Math.Clamp(p, 0f, 1f);
            _musicSources[_activeMusicSourceIndex].volume = MathUtil.Lerp(0f, musicVolumePercent, t);
            _musicSources[1 - _activeMusicSourceIndex].volume = MathUtil.Lerp(musicVolumePercent, 0f, t);
            yield return Wait.NextFrame;
        }
    }

    public void StopMusic()
    {
        _musicSources[0].Stop();
        _musicSources[1].Stop();
    }

    /// <summary>When effects are on: a random clip of group <paramref name="soundName"/>, once at <paramref name="pos"/>.</summary>
    public void PlaySound(string soundName, Vector3 pos) => PlaySound(soundName, pos, 1f);

    public void PlaySound(string soundName, Vector3 pos, float volume)
    {
        if (!SfxActive) return;
        var clip = Library.GetClipFromName(soundName);
        if (clip is null) return;
        AudioSource.PlayClipAtPoint(Runtime, clip, pos, musicVolumePercent * PositionalVolumeBoost * volume);
    }

    /// <summary>When effects are on: a random clip of the group, once on the non-positional player.</summary>
    public void PlaySound2D(string soundName) => PlaySound2D(soundName, 1f);

    public void PlaySound2D(string soundName, float volume)
    {
        if (!SfxActive) return;
        var clip = Library.GetClipFromName(soundName);
        if (clip is null) return;
        _sfx2DSource.PlayOneShot(clip, musicVolumePercent * volume);
    }

    /// <summary>Sets the master volume; playing music keeps its volume until the next cross-fade.</summary>
    public void ChangeVolumePercent(float newVolume) => musicVolumePercent = newVolume;

    /// <summary>Mutes or unmutes every player and sets the master volume to 1 or 0; the switches and stored settings stay.</summary>
    public void TurnActive(bool active)
    {
        _sfx2DSource.mute = !active;
        _musicSources[0].mute = !active;
        _musicSources[1].mute = !active;
        musicVolumePercent = active ? 1f : 0f;
    }

    public void TurnMusicActive(bool active)
    {
        _musicSources[0].mute = !active;
        _musicSources[1].mute = !active;
        MusicActive = active;
        Runtime.Settings.SetInt(MusicOnKey, active ? 1 : 0);
    }

    public void TurnSfxActive(bool active)
    {
        SfxActive = active;
        Runtime.Settings.SetInt(SfxOnKey, active ? 1 : 0);
    }

    private SoundLibrary Library =>
        _library != null ? _library : throw new InvalidOperationException($"AudioManager on '{Name}': there is no SoundLibrary on the same object.");
}

/*
 * Builds the runtimes, clips, sound groups and managers that the audio tests start from.
 * NewManager takes a runtime, normally from NewRuntime, and groups that Group makes out of clips
 * from Clip.
 */
using Audio;
using Winery.Engine.Audio;
using Winery.Engine.Core;
using Winery.Engine.Settings;

namespace Winery.Game.Tests.Audio;

internal static class AudioFixture
{
    public static Runtime NewRuntime(SettingsStore? settings = null, ulong seed = 1) => new(new RuntimeOptions
    {
        RethrowFailures = true,
        Seed = seed,
        Settings = settings,
        ComponentAssemblies = new[] { GameAssembly.Assembly },
    });

    /// <summary>
    /// At one channel and 1000 samples a second the array length is the time in milliseconds, so
    /// 0.1 s gives 100 samples, left at zero.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>A manager with its library on one object, its designer fields set before it is created.</summary>
    public static AudioManager NewManager(Runtime rt, float musicVolume = 0.8f, float sfxVolume = 0.5f, params SoundLibrary.SoundGroup[] groups)
    {
        var obj = rt.CreateObject("Audio");
        // Kept inactive while it is put together, so that the creation code runs at
        // SetActive(true) and finds the groups and both volumes in place.
        obj.SetActive(false);
        var library = obj.AddComponent<SoundLibrary>();
        library.soundGroups = groups;
        var manager = obj.AddComponent<AudioManager>();
        manager.musicVolumePercent = musicVolume;
        manager.sfxVolumePercent = sfxVolume;
        obj.SetActive(true);
        return manager;
    }

    public static SoundLibrary.SoundGroup Group(string? id, params AudioClip[] clips) => new() { GroupID = id, Group = clips };
}

/*
 * Runs the audio components from scene file to sound output with the repository's own content.
 * Load writes the scene text to a temporary file, loads it into a runtime and attaches a device
 * that records the loudest sample. The test then steps the runtime and reads that peak after
 * silence, a click, music and a switch to silence.
 */
using Audio;
using Winery.Engine.Audio;
using Winery.Engine.Core;

namespace Winery.Game.Tests.Audio;

public class AudioSceneTests
{
    /// <summary>
    /// The sounds are given as plain names, which loading must turn into clips for the groups and
    /// the two tracks. The test reads one of each back by its name.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "id": "camera", "tag": "MainCamera", "components": [ { "type": "Camera" }, { "type": "AudioListener" } ] },
          { "id": "audio", "name": "Audio", "components": [
            { "type": "SoundLibrary", "fields": { "soundGroups": [
              { "GroupID": "click", "Group": [ "click" ] },
              { "GroupID": "upgrade", "Group": [ "upgrade", "pop" ] } ] } },
            { "type": "AudioManager", "fields": { "musicVolumePercent": 0.7, "sfxVolumePercent": 1 } },
            { "type": "MusicManager", "fields": { "musicOn": true, "menuTrack": "music_alt", "gameTrack": "music_main" } } ] } ] }
        """;

    private sealed class Device : IAudioDevice
    {
        /// <summary>
        /// The peak only grows while samples are written, so the test sets it to 0 before each new
        /// measurement.
        /// </summary>
        public float Peak;

        public int SampleRate => 44100;

        /// <summary>
        /// 735 frames at 44100 Hz are 1/60 s of sound, the same length as the steps taken by the
        /// test.
        /// </summary>
        public int FramesWanted => 735;

        public void Write(ReadOnlySpan<float> interleaved)
        {
            foreach (float v in interleaved) Peak = MathF.Max(Peak, MathF.Abs(v));
        }

        public void Dispose() { }
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder that holds Winery.slnx, so it does not
    /// depend on the working directory. Past the drive root dir becomes null and the search ends in
    /// an exception.
    /// </summary>
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Winery.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The repository root (Winery.slnx) is not above the test binaries.");
    }

    private static (Runtime, Device) Load()
    {
        var rt = new Runtime(new RuntimeOptions
        {
            RethrowFailures = true,
            ContentRoot = RepositoryContent(),
            ComponentAssemblies = new[] { GameAssembly.Assembly },
        });
        var device = new Device();
        rt.Audio.Device = device;
        // The random part of the name keeps test runs at the same time from writing to one file.
        string file = Path.Combine(Path.GetTempPath(), $"winery-audio-scene-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, Scene);
        try
        {
            rt.LoadSceneNow(file);
        }
        finally
        {
            // The file is needed only during the load and is removed even when loading throws.
            File.Delete(file);
        }
        return (rt, device);
    }

    [Fact]
    public void The_scene_names_sounds_by_recipe_and_a_click_and_the_music_are_heard()
    {
        var (rt, device) = Load();
        var manager = AudioManager.InstanceIn(rt);
        var library = SoundLibrary.InstanceIn(rt);
        Assert.Equal("click", library.GetClipFromName("click")!.Name);
        Assert.Equal("music_main", MusicManager.InstanceIn(rt).gameTrack!.Name);

        rt.Step(1f / 60f);
        // Nothing has been played yet, so the peak must be exactly 0; this ties the later peak to
        // the click.
        Assert.Equal(0f, device.Peak);
        manager.PlaySound2D("click");
        rt.Step(1f / 60f);
        Assert.True(device.Peak > 0.05f, $"peak {device.Peak}");

        device.Peak = 0f;
        manager.PlayMusic(MusicManager.InstanceIn(rt).gameTrack!, 0.5f, looped: true);
        rt.RunSeconds(1f);
        Assert.True(device.Peak > 0.05f, $"peak {device.Peak}");

        manager.TurnActive(false);
        // No step runs between the muting and this reset, so the next half second measures muted
        // output alone.
        device.Peak = 0f;
        rt.RunSeconds(0.5f);
        Assert.Equal(0f, device.Peak);
    }
}

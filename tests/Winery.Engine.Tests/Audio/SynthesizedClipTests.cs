/*
 * Checks how sound recipes become audio clips: what samples they give, when those samples are made
 * and who shares the result. A clip knows its frame count, and so its length, before its samples
 * exist; a maker function fills them in later, either on a worker or on the first read. Loaded
 * clips are shared between runtimes in the process, so the tests compare instances across runtimes
 * and use gates or unique names to control the moment of making.
 */
using Winery.Engine.Audio;

namespace Winery.Engine.Tests.Audio;

public class SynthesizedClipTests
{
    public static TheoryData<string> GameSounds => SoundRecipeTests.GameSounds;

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void A_loaded_sound_is_exactly_what_its_recipe_makes_and_is_made_once_for_every_runtime(string name)
    {
        string content = Clips.RepositoryContent();
        var loaded = Clips.NewRuntime(content).Audio.LoadClip(name);
        // A second runtime over the same content must return the very same instance, so the cache
        // cannot belong to one runtime.
        var again = Clips.NewRuntime(content).Audio.LoadClip(name);
        string text = File.ReadAllText(Path.Combine(content, AudioSystem.SoundsFolder, name + ".json"));
        // Parsing and synthesizing the file directly, without the audio system, gives an
        // independent result to compare sample by sample.
        var direct = SoundRecipe.Parse(text, name).Synthesize(name);

        Assert.Same(loaded, again);
        Assert.Equal((direct.Frames, direct.Length, direct.SampleRate, direct.Channels), (loaded.Frames, loaded.Length, loaded.SampleRate, loaded.Channels));
        Assert.True(direct.Samples.SequenceEqual(loaded.Samples));
    }

    [Fact]
    public void A_changed_recipe_under_the_same_name_makes_a_new_clip()
    {
        using var folder = new Settings.TempFolder();
        Directory.CreateDirectory(folder["sounds"]);
        string file = Path.Combine(folder["sounds"], "tone.json");
        File.WriteAllText(file, Recipe("A4", step: 1));
        var first = Clips.NewRuntime(folder.Path).Audio.LoadClip("tone");
        // Path and clip name stay the same and only the text changes, so a cache keyed by name
        // alone would return the old one-second clip here.
        File.WriteAllText(file, Recipe("A3", step: 2));
        var second = Clips.NewRuntime(folder.Path).Audio.LoadClip("tone");

        Assert.NotSame(first, second);
        Assert.Equal(1f, first.Length, 3);
        Assert.Equal(2f, second.Length, 3);
    }

    [Fact]
    public async Task Samples_asked_for_before_they_are_made_are_made_there_once_even_from_several_threads()
    {
        int made = 0;
        // The gate holds the maker so that the readers can pile up on unmade samples. The
        // ten-second limit on the wait keeps a failure from hanging the run.
        using var release = new ManualResetEventSlim();
        var clip = new AudioClip("slow", 4, 44100, () =>
        {
            Interlocked.Increment(ref made);
            release.Wait(TimeSpan.FromSeconds(10));
            return new[] { 0.1f, 0.2f, 0.3f, 0.4f };
        });
        // Length comes from the declared 4 frames over 44100, and reading it must not trigger the
        // maker, as the next check shows.
        Assert.Equal(4f / 44100f, clip.Length);
        Assert.False(clip.IsMade);

        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Samples.ToArray())).ToArray();
        release.Set();
        var read = await Task.WhenAll(readers);

        Assert.Equal(1, made);
        Assert.True(clip.IsMade);
        Assert.All(read, r => Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f }, r));
    }

    [Fact]
    public void A_source_whose_clip_is_still_being_made_plays_it_from_its_first_sample()
    {
        using var release = new ManualResetEventSlim();
        var pending = new AudioClip("pending", 44100, 44100, () =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            var samples = new float[44100];
            Array.Fill(samples, 0.5f);
            return samples;
        });
        var rt = Clips.NewRuntime();
        // 735 frames is one 60th of a second at 44100 Hz, so a single step should write 735 * 2 =
        // 1470 values for two channels.
        var device = new RecordingDevice(framesWanted: 735);
        rt.Audio.Device = device;
        rt.CreateObject("ears").AddComponent<AudioListener>();
        var source = rt.CreateObject("speaker").AddComponent<AudioSource>();
        source.clip = pending;
        source.Play();

        // The worker finishes while the frame waits for the samples.
        _ = Task.Delay(50).ContinueWith(_ => release.Set(), TaskScheduler.Default);
        rt.Step(1f / 60f);

        Assert.Equal(735 * 2, device.Written.Count);
        Assert.All(device.Written, v => Assert.Equal(0.5f, v, 4));
    }

    [Fact]
    public void Samples_are_made_on_a_worker_once_a_sound_card_listens_and_never_for_the_silent_device()
    {
        using var folder = new Settings.TempFolder();
        Directory.CreateDirectory(folder["sounds"]);
        // A name of its own: clips are the whole process's.
        string name = "worker_" + Guid.NewGuid().ToString("N");
        File.WriteAllText(Path.Combine(folder["sounds"], name + ".json"), Recipe("C4", step: 3));

        var silent = Clips.NewRuntime(folder.Path);
        var clip = silent.Audio.LoadClip(name);
        // Ten frames pass with the runtime's default device, and the samples must still be unmade.
        silent.Run(10, 1f / 60f);
        Assert.False(clip.IsMade);

        var heard = Clips.NewRuntime(folder.Path);
        Assert.Same(clip, heard.Audio.LoadClip(name));
        // This device asks for zero frames, so mixing has no need to read samples; they can only
        // get made by work started in the background.
        heard.Audio.Device = new RecordingDevice(framesWanted: 0);
        Assert.True(SpinWait.SpinUntil(() => clip.IsMade, TimeSpan.FromSeconds(20)), "no worker made the samples");
    }

    /// <summary>
    /// With two dollar signs, only double braces are filled in and single ones stay as JSON. One
    /// note with full sustain and no release makes the clip last just its step, so step 2 gives 2
    /// seconds.
    /// </summary>
    private static string Recipe(string note, float step) =>
        $$"""{ "tracks": [ { "waveform": "sine", "step": {{step}}, "envelope": { "attack": 0, "decay": 0, "sustain": 1, "release": 0 }, "pattern": [ "{{note}}" ] } ] }""";
}

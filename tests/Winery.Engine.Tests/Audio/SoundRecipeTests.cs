/*
 * Checks how named JSON recipes become audio clips: the sample data and length they give, how
 * clips are shared within a runtime, and the errors for bad recipes and names. Most tests use
 * Content, which pairs a temporary folder with a runtime reading from it: a recipe is written
 * first, then LoadClip is asked for it by name. The test of the game's own sounds reads the
 * repository's content folder instead.
 */
using Winery.Engine.Audio;
using Winery.Engine.Core;
using Winery.Engine.Tests.Settings;

namespace Winery.Engine.Tests.Audio;

public class SoundRecipeTests
{
    private const string Beep = """
        { "bpm": 120, "tracks": [ { "waveform": "sine", "step": 0.5, "envelope": { "attack": 0, "decay": 0, "sustain": 1, "release": 0.25 }, "pattern": [ "A4" ] } ] }
        """;

    /// <summary>
    /// Owns the temporary folder that serves as content root; disposing it disposes the folder, so
    /// clips should be loaded before then.
    /// </summary>
    private sealed class Content : IDisposable
    {
        private readonly TempFolder folder = new();

        /// <summary>
        /// The folder's field initializer runs before this body, so its path is ready when the
        /// runtime is made.
        /// </summary>
        public Content() => Runtime = Clips.NewRuntime(folder.Path);

        public Runtime Runtime { get; }

        public void Write(string name, string json)
        {
            // The sounds folder is made only on the first write, and later calls leave it as it
            // is. Writing the same name again replaces the recipe.
            Directory.CreateDirectory(folder["sounds"]);
            File.WriteAllText(Path.Combine(folder["sounds"], name + ".json"), json);
        }

        public void Dispose() => folder.Dispose();
    }

    /// <summary>
    /// Each name needs a recipe in the repository's content folder, or its row fails at loading.
    /// </summary>
    public static TheoryData<string> GameSounds => new() { "click", "pop", "upgrade", "whoosh", "thud", "music_main", "music_alt" };

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void The_games_sounds_are_made_the_same_every_time_and_are_audible(string name)
    {
        // Two runtimes are needed, because one runtime would return its shared clip twice and the
        // comparison would prove nothing.
        var a = Clips.NewRuntime(Clips.RepositoryContent()).Audio.LoadClip(name);
        var b = Clips.NewRuntime(Clips.RepositoryContent()).Audio.LoadClip(name);
        Assert.Equal(name, a.Name);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        float peak = 0;
        foreach (float v in a.Samples) peak = MathF.Max(peak, MathF.Abs(v));
        // The lower bound rejects a clip that is nearly silent, the upper one samples beyond full
        // scale.
        Assert.InRange(peak, 0.05f, 1f);
        Assert.InRange(a.Length, 0.01f, SoundRecipe.MaxSeconds);
    }

    [Fact]
    public void A_clip_is_made_once_per_runtime_and_shared_after_that()
    {
        using var c = new Content();
        c.Write("beep", Beep);
        var first = c.Runtime.Audio.LoadClip("beep");
        Assert.Same(first, c.Runtime.Audio.LoadClip("beep"));
    }

    [Fact]
    public void Notes_sit_on_the_beat_grid_and_release_after_their_hold()
    {
        using var c = new Content();
        c.Write("beep", Beep);
        var clip = c.Runtime.Audio.LoadClip("beep");
        // Half a beat at 120 bpm is 0.25 s of hold, then 0.25 s of release.
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(SoundRecipe.SampleRate, clip.SampleRate);
        // A4: a quarter of a 440 Hz period in, the sine is at its top.
        int quarter = (int)MathF.Round(SoundRecipe.SampleRate / 440f / 4f);
        // With attack and decay 0 and sustain 1 the envelope is already full here, so the sample
        // shows the bare sine. At 44100 Hz, for example, the index would be 25. One decimal of
        // tolerance absorbs the rounding to a whole sample.
        Assert.Equal(1f, clip.Samples[quarter], 1);
    }

    [Fact]
    public void A_looping_recipe_lasts_exactly_its_pattern_and_its_tails_wrap_to_the_start()
    {
        using var c = new Content();
        c.Write("loop", """
            { "loop": true, "tracks": [ { "waveform": "square", "step": 0.25, "envelope": { "attack": 0, "decay": 0, "sustain": 1, "release": 0.1 },
              "pattern": [ "-", "-", "-", 100 ] } ] }
            """);
        var clip = c.Runtime.Audio.LoadClip("loop");
        // Four steps of 0.25 beat are one beat, and as the recipe gives no bpm, one second here
        // means a default of 60. The 0.1 s release does not lengthen the clip to 1.1 s.
        Assert.Equal(1f, clip.Length, 3);
        // The last note's release sounds at the start of the clip, where no note begins.
        Assert.NotEqual(0f, clip.Samples[10]);
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4. C4 lies nine below, so 440 × 2^(-9/12) =
    /// 261.626. Octave numbers change at C, so Bb3 is one semitone above A3, not below it.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#4", 277.183f)]
    [InlineData("Bb3", 233.082f)]
    public void Note_names_are_equal_tempered_around_a_440(string note, float hz)
    {
        Assert.True(SoundRecipe.TryNoteFrequency(note, out float f));
        Assert.Equal(hz, f, 2);
    }

    /// <summary>
    /// Each row pairs a recipe with text that the error must contain. Some rows have two faults,
    /// such as an unknown field beside an empty track list, and pin only the one they name. Indexes
    /// count from zero, so pattern[1] is the second note. In the last row 64 beats at 1 bpm are
    /// 3840 s, and the remaining 0.1 s is the release that follows the hold.
    /// </summary>
    public static TheoryData<string, string> BadRecipes => new()
    {
        { "{ \"tracks\": [ ", "sounds/bad.json: not valid JSON" },
        { "[]", "sounds/bad.json: (top): a sound recipe is an object" },
        { "{ }", "sounds/bad.json: tracks: missing" },
        { "{ \"tracks\": [] }", "sounds/bad.json: tracks: expected a non-empty list" },
        { "{ \"tempo\": 1, \"tracks\": [] }", "sounds/bad.json: tempo: unknown field" },
        { "{ \"bpm\": -5, \"tracks\": [] }", "sounds/bad.json: bpm: -5 is outside 1 to 1000" },
        { "{ \"tracks\": [ { \"waveform\": \"sinus\", \"step\": 1, \"pattern\": [ 1 ] } ] }", "sounds/bad.json: tracks[0].waveform: \"sinus\" is not a waveform" },
        { "{ \"tracks\": [ { \"waveform\": \"sine\", \"pattern\": [ 1 ] } ] }", "sounds/bad.json: tracks[0].step: missing" },
        { "{ \"tracks\": [ { \"waveform\": \"sine\", \"step\": \"1\", \"pattern\": [ 1 ] } ] }", "sounds/bad.json: tracks[0].step: expected a number, found \"1\"" },
        { "{ \"tracks\": [ { \"waveform\": \"sine\", \"step\": 1, \"pattern\": [ \"C4\", \"H2\" ] } ] }", "sounds/bad.json: tracks[0].pattern[1]: \"H2\" is not a note" },
        { "{ \"tracks\": [ { \"waveform\": \"sine\", \"step\": 1, \"pattern\": [ 1 ], \"envelope\": { \"sustain\": 2 } } ] }", "sounds/bad.json: tracks[0].envelope.sustain: 2 is outside 0 to 1" },
        { "{ \"tracks\": [ { \"waveform\": \"sine\", \"step\": 1, \"pattern\": [ 1 ], \"envelope\": { \"hold\": 2 } } ] }", "sounds/bad.json: tracks[0].envelope.hold: unknown field" },
        { "{ \"loop\": 1, \"tracks\": [ { \"waveform\": \"sine\", \"step\": 1, \"pattern\": [ 1 ] } ] }", "sounds/bad.json: loop: expected true or false" },
        { "{ \"bpm\": 1, \"tracks\": [ { \"waveform\": \"sine\", \"step\": 64, \"pattern\": [ 1 ] } ] }", "sounds/bad.json: tracks: the sound would last 3840.1 s, longer than 60 s" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void A_bad_recipe_is_refused_naming_its_file_and_field(string json, string expected)
    {
        using var c = new Content();
        c.Write("bad", json);
        var e = Assert.Throws<SoundRecipeException>(() => c.Runtime.Audio.LoadClip("bad"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // Nothing half-made is kept: asking again reads the file again and fails again.
        Assert.Throws<SoundRecipeException>(() => c.Runtime.Audio.LoadClip("bad"));
    }

    /// <summary>
    /// The expected message is the one about the name, not the one about a missing recipe, so the
    /// form of the name is checked before a file is looked for. Even a plain name with its file
    /// extension is refused.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("sub/click")]
    [InlineData("/etc/passwd")]
    [InlineData("c:\\x")]
    [InlineData("")]
    [InlineData("click.json")]
    public void A_sound_name_is_a_plain_name_never_a_path(string name)
    {
        using var c = new Content();
        var e = Assert.Throws<SoundRecipeException>(() => c.Runtime.Audio.LoadClip(name));
        Assert.Contains("is not a sound name", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_recipe_names_the_file_it_looked_for()
    {
        // Nothing has been written, so the sounds folder does not exist either; that must be
        // reported like a missing file.
        using var c = new Content();
        var e = Assert.Throws<SoundRecipeException>(() => c.Runtime.Audio.LoadClip("nothing"));
        Assert.Contains("sounds/nothing.json: no such sound recipe", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clip_added_in_code_is_found_by_its_name_and_a_different_one_may_not_take_it()
    {
        using var c = new Content();
        var clip = Clips.Dc("made", 0.1f);
        c.Runtime.Audio.AddClip(clip);
        // Adding the same instance again is allowed. Only a different clip under a taken name
        // throws, as the last check shows.
        c.Runtime.Audio.AddClip(clip);
        // No recipe file exists for this name, so the clip can only come from what was added.
        Assert.Same(clip, c.Runtime.Audio.LoadClip("made"));
        Assert.Throws<InvalidOperationException>(() => c.Runtime.Audio.AddClip(Clips.Dc("made", 0.2f)));
    }
}

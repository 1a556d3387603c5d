using Winery.Desktop.Tests.Headless;

namespace Winery.Desktop.Tests.Audio;

/// <summary>
/// What the game sounds like, heard through <c>--audio-out</c> on headless runs of the plant: the
/// file holds what the mixer sent to the device, frame for frame with the game, so two runs of the
/// same seed differ in sound from the first frame that something was done differently.
/// </summary>
public sealed class AudioOutTests
{
    private const int Rate = 48000;
    private const double Frame = 1.0 / 60;

    // Quieter than any part of the game's track, louder than rounding to 16 bits.
    private const double AudibleRms = 0.01;
    private const double SilentRms = 1e-4;

    // Centres of the plant's buttons and machines in the 1280 x 720 view (the headless report's rects and points).
    private const string MusicSwitch = "[1062, 42]", Pause = "[768, 42]", Play = "[860, 42]", VineMachine = "[423, 179]", Upgrade = "[640, 596]";

    private static string Tap(double t, string at) => $"{{\"t\": {t:0.0##}, \"down\": {at}}}\n{{\"t\": {t + 0.1:0.0##}, \"up\": {at}}}\n";

    /// <summary>A headless run of <paramref name="seconds"/> with the music and sound switches stored as given, and the script's taps.</summary>
    private static WavFile Hear(double seconds, bool music, bool sfx, string script = "")
    {
        using var harness = new HeadlessHarness();
        string config = Path.Combine(harness.Home, ".config", "winery");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), $"{{\"MusicOn\": {(music ? 1 : 0)}, \"SfxOn\": {(sfx ? 1 : 0)}}}\n");
        string wav = Path.Combine(harness.Home, "out.wav");
        var args = new List<string> { "--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--audio-out", wav };
        if (script.Length > 0)
        {
            string input = Path.Combine(harness.Home, "taps.jsonl");
            File.WriteAllText(input, script);
            args.AddRange(new[] { "--input", input });
        }
        var (exit, _, error) = harness.Run(args.ToArray());
        Assert.True(exit == 0, $"winery exited with {exit}: {error}");
        return WavFile.Read(wav);
    }

    [Fact]
    public void The_file_is_16_bit_stereo_at_the_device_rate_and_the_game_track_is_heard_within_two_seconds()
    {
        var sound = Hear(3, music: true, sfx: false);
        Assert.Equal((Rate, 2, 16), (sound.Rate, sound.Channels, sound.Bits));
        Assert.Equal(3 * Rate, sound.Frames);
        // The track cross-fades in over its first second.
        Assert.True(sound.Rms(1.0, 2.0) > AudibleRms, $"the music's RMS over 1-2 s is {sound.Rms(1.0, 2.0):0.#####}");
        Assert.True(sound.LongestFullScaleRun() <= 3, $"{sound.LongestFullScaleRun()} samples in a row at full scale");
    }

    [Fact]
    public void Switching_the_music_off_silences_it_at_once_well_within_the_cross_fade()
    {
        // The switch mutes both players at once; the 1 s cross-fade is only ever between tracks.
        var sound = Hear(4, music: true, sfx: false, Tap(2.4, MusicSwitch));
        double off = 2.5;
        Assert.True(sound.Rms(1.4, 2.4) > AudibleRms, $"music before the switch: {sound.Rms(1.4, 2.4):0.#####}");
        Assert.True(sound.Rms(off + Frame, off + 1.0) < SilentRms, $"music after the switch: {sound.Rms(off + Frame, off + 1.0):0.#####}");
        Assert.True(sound.Rms(off + 1.0, 4.0) < SilentRms, "the music came back");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_clicks_within_one_frame_of_its_release_and_not_at_all_with_sound_effects_off(bool sfx)
    {
        // Play while playing changes nothing in the game: the click is the only difference.
        var quiet = Hear(3, music: false, sfx);
        var pressed = Hear(3, music: false, sfx, Tap(2.0, Play));
        int first = pressed.FirstDifference(quiet);
        if (!sfx)
        {
            Assert.Equal(-1, first);
            return;
        }
        double release = 2.1;
        Assert.InRange(first, (int)((release - Frame) * Rate), (int)((release + Frame) * Rate));
        Assert.True(pressed.Rms(first / (double)Rate, first / (double)Rate + 0.03) > AudibleRms, "the click is too quiet to hear");
    }

    [Fact]
    public void The_upgrade_arpeggio_follows_an_upgrade_rising_note_by_note()
    {
        string open = Tap(2.0, VineMachine);
        var opened = Hear(4.5, music: false, sfx: true, open);
        var upgraded = Hear(4.5, music: false, sfx: true, open + Tap(3.0, Upgrade));
        int first = upgraded.FirstDifference(opened);
        double release = 3.1;
        Assert.InRange(first, (int)((release - Frame) * Rate), (int)((release + Frame) * Rate));

        // Five notes of 1/8 s (480 beats a minute), each higher than the one before: the difference
        // between the runs sounds in each, and crosses zero more often from the first to the last.
        var difference = new float[upgraded.Frames];
        for (int i = 0; i < difference.Length; i++) difference[i] = upgraded.Left[i] - opened.Left[i];
        int note = Rate / 8;
        var crossings = new int[5];
        for (int n = 0; n < 5; n++)
        {
            var slot = difference.AsSpan(first + n * note + note / 8, note * 3 / 4);
            double sum = 0;
            foreach (float s in slot) sum += s * s;
            Assert.True(Math.Sqrt(sum / slot.Length) > AudibleRms, $"note {n + 1} of the arpeggio is silent");
            for (int i = 1; i < slot.Length; i++)
                if ((slot[i - 1] < 0) != (slot[i] < 0)) crossings[n]++;
        }
        Assert.True(crossings[4] > crossings[0] * 1.5, $"zero crossings per note: {string.Join(", ", crossings)}");
    }

    [Fact]
    public void A_paused_game_plays_its_music_on_makes_no_sound_of_its_own_and_its_buttons_still_click()
    {
        // Pausing stops the world, not the sound: the music goes on in real time.
        var music = Hear(4, music: true, sfx: false, Tap(1.5, Pause));
        Assert.True(music.Rms(2.5, 4.0) > AudibleRms, $"music while paused: {music.Rms(2.5, 4.0):0.#####}");

        // Nothing moves, so nothing in the plant sounds once what was sounding has ended; a button still clicks.
        var effects = Hear(6, music: false, sfx: true, Tap(1.5, Pause) + Tap(5.0, Play));
        Assert.True(effects.Rms(3.0, 5.0) < SilentRms, $"sound while paused: {effects.Rms(3.0, 5.0):0.#####}");
        Assert.True(effects.Rms(5.1 - Frame, 5.1 + Frame) > AudibleRms, "the Play button did not click while paused");
    }
}

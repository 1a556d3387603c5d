/*
 * Checks how AudioManager keeps its music and effects switches in the settings store, and how the
 * flags, the mute state of the players and the stored values relate. Creation reads both switches
 * and writes them back; TurnMusicActive also stores and mutes, while the properties and TurnActive
 * leave the store alone. A restart is played out by opening a new store on the same file for a new
 * runtime.
 */
using Audio;
using Winery.Engine.Logging;
using Winery.Engine.Settings;

namespace Winery.Game.Tests.Audio;

public class AudioManagerSettingsTests
{
    /// <summary>
    /// A missing value (null) counts as on, while any stored number other than 1 counts as off, as
    /// the rows with 2 and -1 show.
    /// </summary>
    public static TheoryData<int?, int?, bool, bool> Stored => new()
    {
        // stored MusicOn, stored SfxOn, then music on, sfx on
        { null, null, true, true },
        { 0, 1, false, true },
        { 1, 0, true, false },
        { 2, 1, false, true },
        { 1, -1, true, false },
        { null, 0, true, false },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Creation_reads_the_switches_counting_only_a_stored_1_as_on_and_stores_both_back_as_1_or_0(int? music, int? sfx, bool musicOn, bool sfxOn)
    {
        var settings = new SettingsStore();
        if (music is int m) settings.SetInt(AudioManager.MusicOnKey, m);
        if (sfx is int s) settings.SetInt(AudioManager.SfxOnKey, s);
        var manager = AudioFixture.NewManager(AudioFixture.NewRuntime(settings));

        Assert.Equal(musicOn, manager.MusicActive);
        Assert.Equal(sfxOn, manager.SfxActive);
        // The fallback of -99 can be mistaken for neither 0 nor 1, so a key that creation failed
        // to write makes the check fail.
        Assert.Equal(musicOn ? 1 : 0, settings.GetInt(AudioManager.MusicOnKey, -99));
        Assert.Equal(sfxOn ? 1 : 0, settings.GetInt(AudioManager.SfxOnKey, -99));
        Assert.All(manager.MusicSources, p => Assert.Equal(!musicOn, p.mute));
        // The effects switch mutes no player.
        Assert.False(manager.Sfx2DSource.mute);
    }

    [Fact]
    public void A_first_start_stores_both_switches_on_and_music_switched_off_stays_off_after_a_restart()
    {
        using var folder = new TempDir();
        string file = Path.Combine(folder.Path, "settings.json");
        var firstLog = new Log();
        var first = AudioFixture.NewManager(AudioFixture.NewRuntime(SettingsStore.Open(file, firstLog)));
        // This store is read from the file, not shared with the running manager, so it shows what
        // has reached the disk. The test calls no save; storing a switch has to be enough.
        var stored = SettingsStore.Open(file, new Log());
        Assert.Equal(1, stored.GetInt(AudioManager.MusicOnKey));
        Assert.Equal(1, stored.GetInt(AudioManager.SfxOnKey));

        first.TurnMusicActive(false);

        // A second runtime on the same file stands for the next start of the game. The stored 0
        // must set both the flag and the mute state of the new players.
        var again = AudioFixture.NewManager(AudioFixture.NewRuntime(SettingsStore.Open(file, new Log())));
        Assert.False(again.MusicActive);
        Assert.True(again.SfxActive);
        Assert.All(again.MusicSources, p => Assert.True(p.mute));
        Assert.Equal(0, SettingsStore.Open(file, new Log()).GetInt(AudioManager.MusicOnKey, -1));
    }

    [Fact]
    public void Writing_a_switch_directly_changes_only_the_flag()
    {
        var settings = new SettingsStore();
        var manager = AudioFixture.NewManager(AudioFixture.NewRuntime(settings));
        // Assigning the property neither stores nor mutes. Code that wants the switch to take
        // effect and last has to go through TurnMusicActive or TurnSfxActive.
        manager.MusicActive = false;
        manager.SfxActive = false;
        Assert.Equal(1, settings.GetInt(AudioManager.MusicOnKey));
        Assert.Equal(1, settings.GetInt(AudioManager.SfxOnKey));
        Assert.All(manager.MusicSources, p => Assert.False(p.mute));
    }

    [Fact]
    public void Turn_active_mutes_every_player_and_sets_the_master_volume_but_leaves_the_switches_and_settings()
    {
        var settings = new SettingsStore();
        var manager = AudioFixture.NewManager(AudioFixture.NewRuntime(settings), musicVolume: 0.3f);
        manager.TurnActive(false);
        // The master volume is overwritten with 0 and later with 1, so the 0.3 given at creation
        // does not come back when sound is turned on again.
        Assert.Equal(0f, manager.musicVolumePercent);
        Assert.True(manager.Sfx2DSource.mute);
        Assert.All(manager.MusicSources, p => Assert.True(p.mute));
        Assert.True(manager.MusicActive);
        Assert.Equal(1, settings.GetInt(AudioManager.MusicOnKey));

        manager.TurnActive(true);
        Assert.Equal(1f, manager.musicVolumePercent);
        Assert.False(manager.Sfx2DSource.mute);
        Assert.All(manager.MusicSources, p => Assert.False(p.mute));
    }

    /// <summary>
    /// Held in a using declaration, so the folder goes even when an assertion fails. The delete is
    /// recursive because the settings file is still in it.
    /// </summary>
    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("winery-audio-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}

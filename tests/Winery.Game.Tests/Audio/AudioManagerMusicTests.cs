/*
 * Checks the music half of AudioManager: two players that swap roles with each PlayMusic call
 * while their volumes cross-fade. The tests drive time by hand with Step, Run or RunSeconds and
 * read the volumes in between, through Volumes where the role matters and by index where the
 * player matters. They also cover pausing by time scale, interrupted fades, fades of no length,
 * muting and a change of master volume.
 */
using Audio;

namespace Winery.Game.Tests.Audio;

public class AudioManagerMusicTests
{
    private const float Master = 0.8f;

    /// <summary>
    /// There are two players, at 0 and 1, so 1 minus the active index is always the one being faded
    /// out.
    /// </summary>
    private static (float New, float Old) Volumes(AudioManager m) =>
        (m.MusicSources[m.ActiveMusicSourceIndex].volume, m.MusicSources[1 - m.ActiveMusicSourceIndex].volume);

    [Fact]
    public void Creation_makes_two_silent_music_players_and_the_effects_player_under_the_manager()
    {
        var manager = AudioFixture.NewManager(AudioFixture.NewRuntime(), musicVolume: Master, sfxVolume: 0.5f);
        var names = manager.Transform.Children.Select(c => c.SceneObject.Name).ToArray();
        Assert.Equal(new[] { "Music Source 1", "Music Source 2", "2D Sfx Source" }, names);
        Assert.All(manager.MusicSources, p =>
        {
            // Both players start at the master volume, not at 0; they are silent because they have
            // no clip and are not playing.
            Assert.Equal(Master, p.volume);
            Assert.True(p.clip is null);
            Assert.False(p.IsPlaying);
        });
        Assert.Equal(0.5f, manager.Sfx2DSource.volume);
        Assert.Equal(0, manager.ActiveMusicSourceIndex);
    }

    [Fact]
    public void A_one_second_cross_fade_at_quarter_second_steps_goes_through_25_50_75_and_100_percent()
    {
        var rt = AudioFixture.NewRuntime();
        var manager = AudioFixture.NewManager(rt, musicVolume: Master);
        // This step gives the runtime a last step length of 0.25 s. The fade moves on by that much
        // within PlayMusic itself, so the first sample below already stands at 25 percent.
        rt.Step(0.25f);
        manager.PlayMusic(AudioFixture.Clip("first", 10f), 1f, looped: true);

        var seen = new List<(float, float)> { Volumes(manager) };
        for (int i = 0; i < 4; i++)
        {
            rt.Step(0.25f);
            seen.Add(Volumes(manager));
        }
        // The fade is complete at the fourth sample; the fifth shows that the volumes then hold
        // and do not overshoot. At 25 percent the pair is 0.8 × 0.25 = 0.2 and 0.8 × 0.75 = 0.6.
        float[] expected = { 0.25f, 0.5f, 0.75f, 1f, 1f };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(Master * expected[i], seen[i].Item1, 5);
            Assert.Equal(Master * (1f - expected[i]), seen[i].Item2, 5);
        }
    }

    [Fact]
    public void At_time_scale_0_the_cross_fade_stands_still_and_goes_on_when_time_runs_again()
    {
        var rt = AudioFixture.NewRuntime();
        var manager = AudioFixture.NewManager(rt, musicVolume: Master);
        rt.Step(0.25f);
        manager.PlayMusic(AudioFixture.Clip("first", 10f));
        // The call itself brings the fade to 25 percent and this step to 50, which holds because
        // the default fade lasts one second.
        rt.Step(0.25f);
        rt.Time.TimeScale = 0f;
        // Twenty steps of 0.25 s are 5 s of unscaled time, far more than the fade needs, so any
        // progress at scale 0 would show.
        rt.Run(20, 0.25f);
        Assert.Equal(Master * 0.5f, Volumes(manager).New, 5);
        Assert.Equal(Master * 0.5f, Volumes(manager).Old, 5);

        rt.Time.TimeScale = 1f;
        // Half of the fade is left, and two steps of 0.25 s finish it exactly.
        rt.Run(2, 0.25f);
        Assert.Equal(Master, Volumes(manager).New, 5);
        Assert.Equal(0f, Volumes(manager).Old, 5);
    }

    [Fact]
    public void Two_tracks_in_a_row_go_to_player_1_then_player_0_and_the_old_one_plays_on_silently()
    {
        var rt = AudioFixture.NewRuntime();
        var manager = AudioFixture.NewManager(rt, musicVolume: Master);
        var first = AudioFixture.Clip("first", 10f);
        var second = AudioFixture.Clip("second", 10f);
        // The active index starts at 0 and flips during the call, not at the end of the fade, so
        // the first track lands on player 1.
        manager.PlayMusic(first, 0.5f, looped: true);
        Assert.Equal(1, manager.ActiveMusicSourceIndex);
        Assert.Same(first, manager.MusicSources[1].PlayingClip);
        Assert.True(manager.MusicSources[1].loop);
        rt.RunSeconds(1f);

        manager.PlayMusic(second, 0.5f);
        Assert.Equal(0, manager.ActiveMusicSourceIndex);
        rt.RunSeconds(1f);
        Assert.Same(second, manager.MusicSources[0].PlayingClip);
        Assert.False(manager.MusicSources[0].loop);
        Assert.Equal(Master, manager.MusicSources[0].volume, 5);
        Assert.Equal(0f, manager.MusicSources[1].volume, 5);
        // A faded-out player sits at volume 0 but is not stopped. StopMusic therefore has to stop
        // both players, not just the active one.
        Assert.True(manager.MusicSources[1].IsPlaying);

        manager.StopMusic();
        Assert.All(manager.MusicSources, p => Assert.False(p.IsPlaying));
    }

    [Fact]
    public void A_new_track_during_a_cross_fade_ends_with_the_newest_track_at_full_and_the_other_silent()
    {
        var rt = AudioFixture.NewRuntime();
        var manager = AudioFixture.NewManager(rt, musicVolume: Master);
        rt.Step(0.1f);
        manager.PlayMusic(AudioFixture.Clip("first", 10f), 1f);
        // The first fade is now about 40 percent through: 0.1 from the call and 0.1 from each of
        // three steps. The next track thus starts while both volumes are still between 0 and full.
        rt.Run(3, 0.1f);
        manager.PlayMusic(AudioFixture.Clip("second", 10f), 0.5f);
        // Two seconds outlast both fades. If the first fade went on writing volumes beside the
        // second, the final values could come out wrong.
        rt.Run(20, 0.1f);
        Assert.Equal(0, manager.ActiveMusicSourceIndex);
        Assert.Equal(Master, manager.MusicSources[0].volume, 5);
        Assert.Equal(0f, manager.MusicSources[1].volume, 5);
    }

    /// <summary>
    /// NaN is in the list because it compares false with everything: a check for duration &lt;= 0
    /// would let it through, while one for not greater than 0 catches it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_fade_that_is_not_positive_switches_at_once(float duration)
    {
        var rt = AudioFixture.NewRuntime();
        var manager = AudioFixture.NewManager(rt, musicVolume: Master);
        manager.PlayMusic(AudioFixture.Clip("first", 10f), duration);
        // No step is run after PlayMusic, so the switch must happen within the call, and the
        // values are compared without rounding.
        Assert.Equal(Master, Volumes(manager).New);
        Assert.Equal(0f, Volumes(manager).Old);
    }

    [Fact]
    public void Muted_music_plays_on_and_is_heard_again_from_where_it_got_to()
    {
        var rt = AudioFixture.NewRuntime();
        var manager = AudioFixture.NewManager(rt);
        manager.PlayMusic(AudioFixture.Clip("first", 10f), 0.5f);
        manager.TurnMusicActive(false);
        // Two seconds run past the 0.5 s fade but stay well inside the 10 s clip, so the player
        // cannot have stopped by reaching its end.
        rt.RunSeconds(2f);
        var player = manager.MusicSources[manager.ActiveMusicSourceIndex];
        Assert.True(player.IsPlaying);
        Assert.True(player.mute);
        manager.TurnMusicActive(true);
        Assert.False(player.mute);
        Assert.Equal(2f, player.Time, 2);
    }

    [Fact]
    public void A_new_master_volume_leaves_playing_music_alone_until_the_next_cross_fade()
    {
        var rt = AudioFixture.NewRuntime();
        var manager = AudioFixture.NewManager(rt, musicVolume: Master);
        manager.PlayMusic(AudioFixture.Clip("first", 10f), 0.5f);
        rt.RunSeconds(1f);
        // The new volume is stored but not applied to the players. The current track stays at 0.8,
        // and the next fade takes 0.4 as its full level.
        manager.ChangeVolumePercent(0.4f);
        rt.RunSeconds(1f);
        Assert.Equal(Master, Volumes(manager).New, 5);
        manager.PlayMusic(AudioFixture.Clip("second", 10f), 0.5f);
        rt.RunSeconds(1f);
        Assert.Equal(0.4f, Volumes(manager).New, 5);
    }
}

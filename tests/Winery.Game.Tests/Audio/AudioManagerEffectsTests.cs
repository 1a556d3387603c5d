/*
 * Checks how AudioManager plays effects at a point in the scene and through its 2D player.
 * Positional sounds are looked up as temporary root objects in the scene, 2D sounds as one-shots
 * on Sfx2DSource. Both kinds must vanish once the clip has run out, and neither may appear when
 * effects are off or the group is unknown.
 */
using System.Numerics;
using Audio;
using Winery.Engine.Audio;
using Winery.Engine.Core;

namespace Winery.Game.Tests.Audio;

public class AudioManagerEffectsTests
{
    /// <summary>
    /// The clip lasts 0.1 s, so the 0.2 s runs in the tests outlast it. The expected volumes come
    /// from the 0.8 master volume; the 0.5 effects volume enters none of them.
    /// </summary>
    private static AudioManager NewManager(Runtime rt) =>
        AudioFixture.NewManager(rt, 0.8f, 0.5f, AudioFixture.Group("click", AudioFixture.Clip("click", 0.1f)));

    /// <summary>
    /// The query is lazy and reads the scene again on each enumeration, so a result must come from
    /// a fresh look after the runtime has moved on.
    /// </summary>
    private static IEnumerable<SceneObject> Temporary(Runtime rt) => rt.Scene.Roots.Where(o => o.Name == "One shot audio");

    /// <summary>
    /// The expected volume is 5 × 0.8 × the factor: 5 × 0.8 × 1 = 4 and 5 × 0.8 × 0.25 = 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(0.25f, 1f)]
    public void A_positional_sound_plays_once_at_the_point_five_times_the_master_volume_and_goes_when_it_ends(float volume, float expected)
    {
        var rt = AudioFixture.NewRuntime();
        var manager = NewManager(rt);
        manager.PlaySound("click", new Vector3(1, 2, 3), volume);
        var shot = Assert.Single(Temporary(rt));
        var source = shot.GetComponent<AudioSource>()!;
        Assert.Equal(new Vector3(1, 2, 3), shot.Transform.Position);
        Assert.Equal(expected, source.volume, 5);
        Assert.Equal("click", source.PlayingClip!.Name);

        rt.RunSeconds(0.2f);
        Assert.Empty(Temporary(rt));
    }

    [Fact]
    public void The_two_argument_positional_sound_is_at_the_full_factor()
    {
        var rt = AudioFixture.NewRuntime();
        NewManager(rt).PlaySound("click", Vector3.Zero);
        Assert.Equal(4f, Assert.Single(Temporary(rt)).GetComponent<AudioSource>()!.volume, 5);
    }

    [Fact]
    public void Sounds_play_nothing_while_effects_are_off_or_for_an_unknown_group()
    {
        var rt = AudioFixture.NewRuntime();
        var manager = NewManager(rt);
        // The unknown group has to be asked for while effects are still on; after the switch the
        // silence would prove nothing about the name.
        manager.PlaySound("nope", Vector3.Zero);
        manager.PlaySound2D("nope");
        manager.TurnSfxActive(false);
        manager.PlaySound("click", Vector3.Zero);
        manager.PlaySound2D("click", 1f);
        Assert.Empty(Temporary(rt));
        Assert.Equal(0, manager.Sfx2DSource.OneShotCount);
    }

    [Theory]
    [InlineData(1f, 0.8f)]
    [InlineData(0.5f, 0.4f)]
    public void A_2d_sound_plays_once_on_the_effects_player_scaled_by_the_master_volume(float volume, float expectedScale)
    {
        var rt = AudioFixture.NewRuntime();
        var manager = NewManager(rt);
        manager.PlaySound2D("click", volume);
        // Without a volume the factor is 1, which gives a scale of 0.8. This one-shot joins the
        // first instead of replacing it, so both can be read by index.
        manager.PlaySound2D("click");
        Assert.Equal(2, manager.Sfx2DSource.OneShotCount);
        Assert.Equal(expectedScale, manager.Sfx2DSource.OneShotAt(0).VolumeScale, 5);
        Assert.Equal(0.8f, manager.Sfx2DSource.OneShotAt(1).VolumeScale, 5);
        rt.RunSeconds(0.2f);
        Assert.Equal(0, manager.Sfx2DSource.OneShotCount);
    }

    [Fact]
    public void A_manager_without_a_library_says_so_when_asked_for_a_sound()
    {
        var rt = AudioFixture.NewRuntime();
        // The object is active at once and creation passes without a library; the exception comes
        // when a sound is asked for.
        var manager = rt.CreateObject("Audio").AddComponent<AudioManager>();
        var e = Assert.Throws<InvalidOperationException>(() => manager.PlaySound2D("click"));
        Assert.Contains("no SoundLibrary", e.Message, StringComparison.Ordinal);
    }
}

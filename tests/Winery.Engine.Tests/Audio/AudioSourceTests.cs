/*
 * Checks how an AudioSource starts, pauses, loops, ends and is cleaned up, judged by its state and
 * not by mixed samples. The tests assign no output device; they step the runtime by 1/60 s and
 * compare the source's time, its list of one-shots and the audio system's list of sources with the
 * real time that has passed.
 */
using System.Numerics;
using Winery.Engine.Audio;
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static AudioSource NewSource(Runtime rt, AudioClip clip, bool loop = false)
    {
        var s = rt.CreateObject("speaker").AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.Play();
        return s;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void A_clip_played_at_a_point_has_a_temporary_source_that_is_removed_when_the_clip_ends(float timeScale)
    {
        var rt = Clips.NewRuntime();
        rt.Time.TimeScale = timeScale;
        var source = AudioSource.PlayClipAtPoint(rt, Clips.Dc("beep", 0.5f), new Vector3(3, 0, 0), 0.7f);
        Assert.True(source != null);
        Assert.True(source!.IsPlaying);
        Assert.Equal(new Vector3(3, 0, 0), source.Transform.Position);
        Assert.Equal(1f, source.spatialBlend);

        // 29 steps are 0.483 s, just short of the 0.5 s clip; the two further steps below reach
        // 0.517 s, just past it.
        rt.Run(29, 1f / 60f);
        Assert.True(source != null);
        Assert.Contains(source, rt.Audio.Sources);

        // Sound runs on real time, so the game's time scale does not keep it alive or end it early.
        rt.Run(2, 1f / 60f);
        // The variable still holds the same reference, so this relies on the component's own ==
        // treating a destroyed component as null. A test with "is null" would fail here.
        Assert.True(source == null);
        Assert.Empty(rt.Audio.Sources);
        Assert.DoesNotContain(rt.Scene.Roots, o => o.Name == "One shot audio");
    }

    /// <summary>
    /// Without a clip the call returns null and leaves no empty object in the scene.
    /// </summary>
    [Fact]
    public void Nothing_is_made_for_an_absent_clip()
    {
        var rt = Clips.NewRuntime();
        Assert.True(AudioSource.PlayClipAtPoint(rt, null, Vector3.Zero) == null);
        Assert.Empty(rt.Scene.Roots);
    }

    [Fact]
    public void A_looping_source_wraps_its_time_and_plays_on_while_a_plain_one_ends()
    {
        var rt = Clips.NewRuntime();
        var looping = NewSource(rt, Clips.Dc("a", 0.5f), loop: true);
        var once = NewSource(rt, Clips.Dc("b", 0.5f));
        // 45 steps are 0.75 s: the looping source has wrapped once and stands at 0.25 s, while the
        // plain one has ended and its time is back at 0.
        rt.Run(45, 1f / 60f);
        Assert.True(looping.IsPlaying);
        Assert.Equal(0.25f, looping.Time, 3);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        // An ordinary source is not temporary: it stays when its clip ends.
        Assert.True(once != null);
    }

    [Fact]
    public void Pause_holds_the_time_and_stop_ends_the_clip_and_its_one_shots()
    {
        var rt = Clips.NewRuntime();
        var s = NewSource(rt, Clips.Dc("a", 2f));
        rt.Run(30, 1f / 60f);
        s.Pause();
        // These 30 steps must not count: time stays at 0.5 s and reaches 1 s only after the 30
        // steps that follow UnPause.
        rt.Run(30, 1f / 60f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        s.UnPause();
        rt.Run(30, 1f / 60f);
        Assert.Equal(1f, s.Time, 3);

        s.PlayOneShot(Clips.Dc("shot", 1f));
        Assert.Single(s.oneShots);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Empty(s.oneShots);
    }

    [Fact]
    public void One_shots_end_on_their_own_and_do_not_count_as_playing()
    {
        var rt = Clips.NewRuntime();
        var s = NewSource(rt, Clips.Dc("a", 2f));
        s.playOnAwake = false;
        // Stop has to come before the one-shots, because it would clear them too.
        s.Stop();
        s.PlayOneShot(Clips.Dc("shot", 0.25f), 2f);
        s.PlayOneShot(Clips.Dc("long", 1f));
        Assert.False(s.IsPlaying);
        // 20 steps are 0.33 s, past the 0.25 s shot but not the 1 s one; 45 more make 1.08 s and
        // end that as well.
        rt.Run(20, 1f / 60f);
        Assert.Single(s.oneShots);
        Assert.Equal("long", s.oneShots[0].Clip.Name);
        rt.Run(45, 1f / 60f);
        Assert.Empty(s.oneShots);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_enabled_and_disabling_stops_it()
    {
        var rt = Clips.NewRuntime();
        var obj = rt.CreateObject("speaker");
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>();
        s.clip = Clips.Dc("a", 1f);
        // Play on an inactive object has no effect. It is the activation below that starts the
        // clip.
        s.Play();
        Assert.False(s.IsPlaying);

        obj.SetActive(true);
        Assert.True(s.IsPlaying);
        obj.SetActive(false);
        Assert.False(s.IsPlaying);
        // Disabling also takes the source off the audio system's list.
        Assert.Empty(rt.Audio.Sources);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        var rt = Clips.NewRuntime();
        var s = rt.CreateObject("speaker").AddComponent<AudioSource>();
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.True(s.PlayingClip is null);
    }
}

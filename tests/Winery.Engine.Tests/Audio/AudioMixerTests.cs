/*
 * Checks the mix that the audio system hands to its output device: gains, left and right balance,
 * clamping, chunking and read position. Most tests call Setup, change the source or the device,
 * step the runtime, then read the peak per side from a RecordingDevice. Because the test clips
 * hold one constant level, a peak divided by that level is the gain that was applied. The
 * allocation test swaps in its own CountingDevice, since a device that stores samples would
 * allocate by itself.
 */
using System.Numerics;
using Winery.Engine.Audio;
using Winery.Engine.Cameras;
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Gives a runtime with a listener and a looping two-second source, both left where they are
    /// created, already playing. The clip loops so that it does not run out in the longer runs.
    /// </summary>
    private static (Runtime Rt, RecordingDevice Device, AudioSource Source) Setup(float level = 0.5f)
    {
        var rt = Clips.NewRuntime();
        // 735 frames is one sixtieth of a second at 44100 Hz, so with steps of 1/60 s the device
        // takes just what the clock moves on.
        var device = new RecordingDevice(framesWanted: 735);
        rt.Audio.Device = device;
        rt.CreateObject("ears").AddComponent<AudioListener>();
        var s = rt.CreateObject("speaker").AddComponent<AudioSource>();
        s.clip = Clips.Dc("dc", 2f, level);
        s.loop = true;
        s.Play();
        return (rt, device, s);
    }

    /// <summary>
    /// The clip level 0.5 times the volume 0.5 gives 0.25. The device counts frames while Written
    /// holds single floats, hence the factor of two.
    /// </summary>
    [Fact]
    public void A_playing_source_is_heard_at_its_volume_on_both_sides_and_the_device_gets_what_it_asked_for()
    {
        var (rt, device, s) = Setup();
        s.volume = 0.5f;
        rt.Step(1f / 60f);
        Assert.Equal(735 * 2, device.Written.Count);
        var (l, r) = device.Peak();
        Assert.Equal(0.25f, l, 4);
        Assert.Equal(0.25f, r, 4);
    }

    [Fact]
    public void A_muted_source_is_silent_and_plays_on_so_unmuting_goes_on_from_where_it_got_to()
    {
        var (rt, device, s) = Setup();
        s.mute = true;
        // Thirty steps of 1/60 s make 0.5 s. The peak covers all of them, because RecordingDevice
        // keeps every write until Clear.
        rt.Run(30, 1f / 60f);
        Assert.Equal((0f, 0f), device.Peak());
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        // Muting must move the read position as well as the time: 30 steps of 735 frames are
        // 22050. If it stood still, unmuting would have to catch up.
        Assert.Equal(0.5 * 44100, s.main.MixFrame, 0);

        s.mute = false;
        device.Clear();
        rt.Step(1f / 60f);
        Assert.True(device.Peak().Left > 0.4f);
    }

    /// <summary>
    /// The device is written its full 735 frames even with no source to mix, and each of them is
    /// zero.
    /// </summary>
    [Fact]
    public void With_nothing_playing_the_device_still_gets_silence()
    {
        var (rt, device, s) = Setup();
        s.Stop();
        rt.Step(1f / 60f);
        Assert.Equal(735 * 2, device.Written.Count);
        Assert.Equal((0f, 0f), device.Peak());
    }

    [Fact]
    public void A_device_that_wants_more_than_a_chunk_gets_it_in_several_writes()
    {
        var (rt, device, _) = Setup();
        device.FramesWanted = 5000;
        rt.Step(1f / 60f);
        Assert.Equal(5000 * 2, device.Written.Count);
        // Writes counts from the creation of the device, and this is its first step, so the three
        // writes all belong to the one request for 5000 frames.
        Assert.Equal(3, device.Writes);
        Assert.All(device.Written, v => Assert.Equal(0.5f, v, 4));
    }

    /// <summary>
    /// With the listener unturned at the origin, positive X is its right side.
    /// </summary>
    public static TheoryData<Vector3, bool> Sides => new()
    {
        { new Vector3(5, 0, 0), true },
        { new Vector3(-5, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_positional_source_is_louder_on_its_own_side(Vector3 position, bool right)
    {
        var (rt, device, s) = Setup();
        s.spatialBlend = 1f;
        s.Transform.Position = position;
        rt.Step(1f / 60f);
        var (l, r) = device.Peak();
        Assert.True(right ? r > l : l > r, $"left {l}, right {r}");
    }

    [Theory]
    [InlineData(0.5f, 1f)]    // inside the minimum distance: full volume
    [InlineData(4f, 0.25f)]   // minDistance / distance
    [InlineData(100f, 0.1f)]  // beyond the maximum distance: no quieter than at it
    public void A_positional_source_fades_with_distance_in_front_of_the_listener(float distance, float expectedGain)
    {
        // A clip level of 1 makes the peak equal to the gain. The source lies straight ahead on Z,
        // so both sides must agree: at distance 4 the gain is 1/4, and at 100 the distance is held
        // to maxDistance, giving 1/10.
        var (rt, device, s) = Setup(level: 1f);
        s.spatialBlend = 1f;
        s.minDistance = 1f;
        s.maxDistance = 10f;
        s.Transform.Position = new Vector3(0, 0, distance);
        rt.Step(1f / 60f);
        var (l, r) = device.Peak();
        Assert.Equal(expectedGain, l, 3);
        Assert.Equal(expectedGain, r, 3);
    }

    [Fact]
    public void The_listener_turning_moves_the_sound_to_the_other_ear()
    {
        var (rt, device, s) = Setup();
        s.spatialBlend = 1f;
        s.Transform.Position = new Vector3(5, 0, 0);
        var ears = rt.Audio.Listener!;
        // Half a turn about Y puts the source at positive X on the listener's left, the reverse of
        // the unturned case.
        ears.Transform.Rotation = MathUtil.Euler(0, 180, 0);
        rt.Step(1f / 60f);
        var (l, r) = device.Peak();
        Assert.True(l > r, $"left {l}, right {r}");
    }

    [Fact]
    public void Without_a_listener_the_main_camera_hears()
    {
        var rt = Clips.NewRuntime();
        var device = new RecordingDevice(100);
        rt.Audio.Device = device;
        var cam = rt.CreateObject("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        // Camera and source share X 10 and lie 4 apart on Z, so hearing from the camera gives 1/4.
        // Hearing from the origin would give a distance of about 10.8 and a much lower gain, so
        // the two cannot be confused.
        cam.Transform.Position = new Vector3(10, 0, 0);
        var s = rt.CreateObject("speaker").AddComponent<AudioSource>();
        s.clip = Clips.Dc("dc", 1f, 1f);
        s.spatialBlend = 1f;
        s.Transform.Position = new Vector3(10, 0, 4);
        s.Play();
        rt.Step(1f / 60f);
        Assert.Equal(0.25f, device.Peak().Left, 3);
    }

    [Fact]
    public void A_one_shot_is_scaled_by_its_volume_and_the_source_volume_and_the_mix_is_clamped()
    {
        var (rt, device, s) = Setup(level: 0.5f);
        // Stopping comes first: it takes the looping clip out of the mix, and it would also drop a
        // one-shot that had already been started.
        s.Stop();
        s.volume = 0.5f;
        s.PlayOneShot(Clips.Dc("shot", 1f, 0.5f), 3f);
        rt.Step(1f / 60f);
        // Level 0.5 times shot volume 3 times source volume 0.5 is 0.75, so a shot volume above 1
        // is allowed. With source volume 1 the product is 1.5, which the mix cuts to 1.
        Assert.Equal(0.75f, device.Peak().Left, 4);
        s.volume = 1f;
        device.Clear();
        rt.Step(1f / 60f);
        Assert.Equal(1f, device.Peak().Left, 4);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels()
    {
        var rt = Clips.NewRuntime();
        var device = new RecordingDevice(100);
        rt.Audio.Device = device;
        var s = rt.CreateObject("speaker").AddComponent<AudioSource>();
        var samples = new float[2000];
        // Even indexes are the left channel of the interleaved pairs; the right one stays at zero.
        for (int i = 0; i < samples.Length; i += 2) samples[i] = 0.5f;
        s.clip = new AudioClip("left only", samples, 2, 44100);
        s.Play();
        rt.Step(1f / 60f);
        var (l, r) = device.Peak();
        Assert.Equal(0.5f, l, 4);
        Assert.Equal(0f, r);
    }

    [Fact]
    public void A_read_position_that_fell_behind_the_clock_jumps_to_it()
    {
        var (rt, device, s) = Setup();
        // A device that wants no frames leaves the read position at 0 while the clock runs on for
        // 0.5 s.
        device.FramesWanted = 0;
        rt.Run(30, 1f / 60f);
        Assert.Equal(0, s.main.MixFrame);
        device.FramesWanted = 100;
        rt.Step(1f / 60f);
        // The jump lands on the clock as it stood before this step, 0.5 s or frame 22050, and then
        // 100 frames are read. The step's own 735 frames are not part of the sum.
        Assert.Equal(22050 + 100, s.main.MixFrame, 0);
    }

    [Fact]
    public void Mixing_a_steady_scene_allocates_nothing()
    {
        var (rt, device, s) = Setup();
        s.PlayOneShot(Clips.Dc("shot", 5f));
        // A blend of one half, along with a running one-shot, brings both the flat and the
        // positional gain into the measured mix.
        s.spatialBlend = 0.5f;
        var quiet = new CountingDevice(735);
        rt.Audio.Device = quiet;
        // The JIT's tiering allocates on its own schedule while code warms up; a per-frame
        // allocation would show in every batch, so one clean batch of 100 frames is the proof.
        long cleanest = long.MaxValue;
        for (int batch = 0; batch < 5 && cleanest > 0; batch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Advance is called directly to keep the rest of a runtime step out of the count. Five
            // batches move the clock by 500/600 s, about 0.83 s, well within the five-second shot.
            for (int i = 0; i < 100; i++) rt.Audio.Advance(1f / 600f);
            cleanest = Math.Min(cleanest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, cleanest);
        // Guards against an empty proof: without any frames written, zero bytes would say nothing
        // about mixing.
        Assert.True(quiet.Frames > 0);
    }

    private sealed class CountingDevice(int wanted) : IAudioDevice
    {
        public long Frames;

        public int SampleRate => 44100;

        public int FramesWanted => wanted;

        public void Write(ReadOnlySpan<float> interleaved) => Frames += interleaved.Length / 2;

        public void Dispose() { }
    }
}

/*
 * Drives particle effects through a real runtime in fixed time steps and compares counts, ages and
 * states with values worked out by hand. Steady supplies an effect whose particles outlive the
 * test unless told otherwise, Add attaches it to a new object, and the runtime's steps then emit,
 * age and remove particles. An effect starts playing when it is enabled, but its burst comes with
 * the next step, so the settings must be made before that step.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Particles;

namespace Winery.Engine.Tests.Particles;

public class ParticleEffectTests
{
    /// <summary>
    /// Twenty steps make a second; the expected counts and ages below rest on this.
    /// </summary>
    private const float Step = 0.05f;

    private static Runtime NewRuntime(ulong seed = 1) => new(new RuntimeOptions { RethrowFailures = true, Seed = seed });

    /// <summary>
    /// Takes a finished effect, so its settings are in place before enabling starts it.
    /// </summary>
    private static ParticleEffect Add(Runtime rt, ParticleEffect effect, Transform? parent = null)
    {
        rt.CreateObject("sparks", parent).AddComponent(effect);
        return effect;
    }

    /// <summary>
    /// The long lifetime and large buffer keep particles from dying or being capped, so a test that
    /// counts emission sees emission alone.
    /// </summary>
    private static ParticleEffect Steady(float rate = 10f, int burst = 0, float duration = 10f, bool loop = false, float lifetime = 100f) => new()
    {
        EmissionRateOverTime = rate,
        burstCount = burst,
        MainDuration = duration,
        loop = loop,
        startLifetime = lifetime,
        maxParticles = 1000,
    };

    /// <summary>
    /// The burst is added once: 5 + 10 × 0.5 = 10. In the third row a step is worth 1.5 particles,
    /// so the fraction has to carry over between steps to reach 15.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, 1.0f, 10)]
    [InlineData(10f, 5, 0.5f, 10)]
    [InlineData(30f, 0, 0.5f, 15)]
    [InlineData(0f, 7, 2.0f, 7)]
    public void Emission_adds_the_burst_then_rate_times_elapsed_seconds(float rate, int burst, float seconds, int expected)
    {
        var rt = NewRuntime();
        var e = Add(rt, Steady(rate, burst));
        Assert.True(e.IsPlaying); // played on enable; the burst comes with the first step
        Assert.Equal(0, e.ParticleCount);

        rt.RunSeconds(seconds, Step);

        Assert.Equal(expected, e.ParticleCount);
        // The exposed particles are the live ones, not the whole buffer.
        Assert.Equal(expected, e.Particles.Length);
        Assert.True(e.IsPlaying);
    }

    /// <summary>
    /// Emission ends at 1 s and the last particles live 0.5 s more. At 1.2 s the effect therefore
    /// no longer emits but still counts as playing; by 1.7 s nothing is left and it has stopped by
    /// itself.
    /// </summary>
    [Fact]
    public void A_one_shot_effect_emits_for_its_duration_and_stops_playing_when_its_particles_are_gone()
    {
        var rt = NewRuntime();
        var e = Add(rt, Steady(rate: 10f, duration: 1f, lifetime: 0.5f));
        Assert.Equal(1f, e.MainDuration);

        rt.RunSeconds(1.2f, Step);
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        Assert.True(e.HasLiveParticles);

        rt.RunSeconds(0.5f, Step);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);
    }

    /// <summary>
    /// In 2.5 s the bursts fall at 0, 1 and 2 s, so 3 × 3 = 9 particles, and the third cycle is
    /// half done.
    /// </summary>
    [Fact]
    public void A_looping_effect_bursts_again_every_cycle()
    {
        var rt = NewRuntime();
        var e = Add(rt, Steady(rate: 0f, burst: 3, duration: 1f, loop: true));

        rt.RunSeconds(2.5f, Step);

        Assert.Equal(9, e.ParticleCount);
        Assert.True(e.IsEmitting);
        Assert.Equal(0.5f, e.CycleTime, 3);
    }

    [Fact]
    public void Stop_ends_emission_at_once_and_the_live_particles_die_out()
    {
        var rt = NewRuntime();
        var e = Add(rt, Steady(rate: 20f, lifetime: 0.3f));
        rt.RunSeconds(0.25f, Step);

        e.Stop();
        // Unlike running out, an explicit stop ends playing at once, even with particles still
        // alive.
        Assert.False(e.IsPlaying);
        int left = e.ParticleCount;
        // At 20 per second each step emits one, so five steps give five.
        Assert.Equal(5, left);

        rt.Run(2, Step); // the oldest reach 0.3 s
        Assert.InRange(e.ParticleCount, 1, left - 1);
        rt.RunSeconds(0.3f, Step);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Stop_with_clear_empties_the_effect_and_play_starts_a_new_cycle()
    {
        var rt = NewRuntime();
        var e = Add(rt, Steady(rate: 20f, burst: 2));
        rt.RunSeconds(0.5f, Step);

        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);

        e.Play();
        // Play after a stop rewinds the cycle, which is why the burst comes again.
        Assert.Equal(0f, e.CycleTime);
        rt.Step(Step);
        Assert.Equal(3, e.ParticleCount); // the burst and one more at 20 per second

    }

    [Fact]
    public void Play_while_playing_goes_on_without_a_new_burst()
    {
        var rt = NewRuntime();
        var e = Add(rt, Steady(rate: 0f, burst: 4));
        rt.RunSeconds(0.5f, Step);

        e.Play();

        Assert.Equal(4, e.ParticleCount);
        // The clock runs on too: a restart would have set it back to zero.
        Assert.Equal(0.5f, e.CycleTime, 3);
    }

    [Fact]
    public void The_buffer_caps_the_live_particles()
    {
        var rt = NewRuntime();
        var effect = Steady(rate: 100f, burst: 50);
        // The burst of 50 alone exceeds this, so the cap must hold within a single step as well as
        // over time.
        effect.maxParticles = 20;
        var e = Add(rt, effect);
        rt.RunSeconds(1f, Step);

        Assert.Equal(20, e.ParticleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_fade_towards_the_end_colour()
    {
        var rt = NewRuntime();
        var e = Add(rt, new ParticleEffect
        {
            EmissionRateOverTime = 0f,
            burstCount = 1,
            startSpeed = 0f,
            startLifetime = 1f,
            gravity = 10f,
            startColor = new Color(1f, 0f, 0f, 1f),
            endColor = new Color(0f, 0f, 1f, 0f),
        });

        // The emitting step does not age the new particle, so eleven steps give ten of ageing: 0.5
        // s.
        rt.Run(11, Step); // emitted in the first step, then half its life

        var p = e.Particles[0];
        Assert.Equal(0.5f, p.Age, 4);
        // The exact fall is 1.25 m; the looser bound leaves room for moving in steps.
        Assert.True(p.Position.Y < -1f, $"fell to {p.Position.Y}");
        Assert.Equal(-5f, p.Velocity.Y, 3);
        // Half way between red and transparent blue. Green is 0 at both ends and needs no
        // rounding.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), p.Color with { R = MathF.Round(p.Color.R, 3), B = MathF.Round(p.Color.B, 3), A = MathF.Round(p.Color.A, 3) });
    }

    [Fact]
    public void The_objects_scale_sizes_the_particles_and_their_spread()
    {
        var rt = NewRuntime();
        var e = new ParticleEffect { EmissionRateOverTime = 0f, burstCount = 20, startSize = 0.1f, shapeRadius = 1f, startSpeed = 0f };
        var obj = rt.CreateObject("vfx");
        obj.AddComponent(e); // plays on enable, placed and scaled after, as a spawned effect is
        obj.Transform.Position = new Vector3(3f, 0f, 0f);
        obj.Transform.LocalScale = new Vector3(2f);
        rt.Step(Step);

        Assert.Equal(20, e.ParticleCount);
        foreach (var p in e.Particles)
        {
            Assert.Equal(0.2f, p.Size, 5);
            // The object's scale of 2 doubles the radius of 1, and the centre is the object's
            // place at emission, not where it was when enabled.
            Assert.True(Vector3.Distance(p.Position, new Vector3(3f, 0f, 0f)) <= 2f + 1e-4f);
        }
        // At least one particle must lie beyond the unscaled radius, or the limit above would also
        // pass with no scaling.
        Assert.Contains(e.Particles.ToArray(), p => Vector3.Distance(p.Position, new Vector3(3f, 0f, 0f)) > 1f);
    }

    /// <summary>
    /// Each run gets a fresh runtime, so the seed is what decides the positions.
    /// </summary>
    [Fact]
    public void The_same_seed_replays_the_same_particles()
    {
        Vector3[] Run(ulong seed)
        {
            var rt = NewRuntime(seed);
            var e = Add(rt, new ParticleEffect { EmissionRateOverTime = 30f, burstCount = 5, shapeRadius = 0.5f, maxParticles = 100 });
            rt.RunSeconds(0.5f, Step);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Play_and_stop_reach_the_effects_on_child_objects_unless_told_not_to()
    {
        var rt = NewRuntime();
        var parent = Add(rt, new ParticleEffect { playOnAwake = false, burstCount = 1 });
        var child = Add(rt, new ParticleEffect { playOnAwake = false, burstCount = 1 }, parent.Transform);

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);

        // Stopped first because Play on a playing effect just goes on; this makes the second call
        // a real start.
        parent.Stop();
        parent.Play();
        Assert.True(parent.IsPlaying);
        Assert.True(child.IsPlaying);

        parent.Stop();
        Assert.False(child.IsPlaying);
    }

    /// <summary>
    /// With time scale 0 a further second of steps adds nothing to the 5 particles. Deactivating
    /// the object then clears them and takes the effect off the runtime's list.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_the_effect_and_disabling_clears_it()
    {
        var rt = NewRuntime();
        var e = Add(rt, Steady(rate: 10f));
        rt.RunSeconds(0.5f, Step);
        rt.Time.TimeScale = 0f;
        rt.RunSeconds(1f, Step);
        Assert.Equal(5, e.ParticleCount);

        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        Assert.DoesNotContain(e, rt.Animation.ParticleEffects);
    }

    [Fact]
    public void A_running_effect_allocates_nothing_per_frame()
    {
        var rt = NewRuntime();
        var e = Add(rt, Steady(rate: 60f, duration: 0.5f, loop: true, lifetime: 0.3f));
        // Steps the animation part directly, so the rest of the frame is not measured. This first
        // step is left uncounted.
        rt.Animation.Advance(Step);

        long allocated = Allocations.Cleanest(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                rt.Animation.Advance(Step);
                // The 20 steps between stop and play last 1 s, longer than the 0.3 s lifetime, so
                // the effect empties and fills again while measured.
                if (i == 100) e.Stop();
                if (i == 120) e.Play();
            }
        });
        Assert.Equal(0L, allocated);
        Assert.True(e.ParticleCount > 0);
    }
}

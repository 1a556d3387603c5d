using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Particles;

/// <summary>
/// A particle effect: a burst when it starts, then a steady emission for <see cref="MainDuration"/>
/// seconds (again and again with <see cref="loop"/>). Particles live in world space in a buffer
/// of <see cref="maxParticles"/> made once; they fly from the effect's position with gravity,
/// fade from <see cref="startColor"/> to <see cref="endColor"/> and die at the end of their
/// lifetime. The animation step advances them in scaled time; the host draws <see cref="Particles"/>.
/// Random numbers come from the runtime's source, so a seed replays the same sparks.
///
/// The object's scale (the mean of its world scale) sizes what is emitted: the shape, the speed
/// and the particle size. <see cref="Play"/> and <see cref="Stop"/> reach the effects on child
/// objects too unless told otherwise, so a composite effect starts and stops as one.
/// Enabling an effect with <see cref="playOnAwake"/> plays it; disabling it clears it. The
/// burst of a cycle that starts with <see cref="Play"/> comes out in the next animation step, so
/// an effect cloned, moved and scaled in the same frame bursts where and as large as it was put.
/// </summary>
public sealed class ParticleEffect : Component
{
    [SceneField] private float duration = 1f;

    [SceneField] public bool loop;

    [SceneField] public bool playOnAwake = true;

    [SceneField] private float emissionRate = 10f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    [SceneField] public int burstCount;

    /// <summary>Seconds a particle lives.</summary>
    [SceneField] public float startLifetime = 1f;

    /// <summary>Units per second a particle starts with.</summary>
    [SceneField] public float startSpeed = 1f;

    /// <summary>Diameter of a particle in units.</summary>
    [SceneField] public float startSize = 0.1f;

    [SceneField] public Color startColor = Color.White;

    [SceneField] public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>Downward acceleration in units per second squared (9.81 is earth's).</summary>
    [SceneField] public float gravity;

    [SceneField] public ParticleShape shape = ParticleShape.Sphere;

    [SceneField] public float shapeRadius;

    /// <summary>At most this many particles live at once; more are not emitted.</summary>
    [SceneField] public int maxParticles = 128;

    /// <summary>The largest buffer an effect may ask for, whatever its data says.</summary>
    public const int MaxCapacity = 10000;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool playing;
    private bool emitting;
    private float time;
    private float emitDebt;
    private bool burstDue;

    /// <summary>The live particles. Valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public int ParticleCount => count;

    /// <summary>Playing: emitting, or a finished cycle's particles are still alive. False at once after <see cref="Stop"/>.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    /// <summary>Whether any particle is alive (it may be, for a while, after <see cref="Stop"/>).</summary>
    public bool HasLiveParticles => count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => time;

    /// <summary>Seconds of one emission cycle.</summary>
    public float MainDuration
    {
        get => duration;
        set => duration = value;
    }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRateOverTime
    {
        get => emissionRate;
        set => emissionRate = value;
    }

    protected internal override void OnEnabled()
    {
        Runtime.Animation.Add(this);
        if (playOnAwake) Play(withChildren: false);
    }

    protected internal override void OnDisabled()
    {
        Runtime.Animation.Remove(this);
        Clear();
        playing = emitting = burstDue = false;
    }

    /// <summary>
    /// Starts a cycle with its burst, unless one is playing already (then it goes on). With
    /// <paramref name="withChildren"/> the effects on child objects start too.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            ForEachInChildren(Transform, static e => e.Play(withChildren: false));
            return;
        }
        if (emitting) return;
        EnsureBuffer();
        playing = emitting = true;
        time = 0f;
        emitDebt = 0f;
        // The burst waits for the frame's step: whoever starts an effect (or clones one that plays
        // on enable) may still be placing and scaling it.
        burstDue = true;
    }

    /// <summary>
    /// Stops emitting; live particles fly on to the end of their lives unless <paramref name="clear"/>.
    /// With <paramref name="withChildren"/> the effects on child objects stop too.
    /// </summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren)
        {
            if (clear) ForEachInChildren(Transform, static e => e.Stop(withChildren: false, clear: true));
            else ForEachInChildren(Transform, static e => e.Stop(withChildren: false));
            return;
        }
        playing = emitting = burstDue = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    private static void ForEachInChildren(Transform t, Action<ParticleEffect> action)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleEffect e && e) action(e);
        for (int i = 0; i < t.ChildCount; i++) ForEachInChildren(t.GetChild(i), action);
    }

    private void EnsureBuffer()
    {
        int capacity = Math.Clamp(maxParticles, 1, MaxCapacity);
        if (particles.Length == capacity) return;
        var grown = new Particle[capacity];
        count = Math.Min(count, capacity);
        Array.Copy(particles, grown, count);
        particles = grown;
    }

    /// <summary>The frame's step: age and move the live particles, then emit what this frame owes.</summary>
    internal void Simulate(float deltaTime)
    {
        if (!playing && count == 0) return;
        float dt = MathF.Max(deltaTime, 0f);
        Age(dt);
        if (burstDue)
        {
            burstDue = false;
            Emit(burstCount);
        }
        if (emitting) EmitOverTime(dt);
        if (!emitting && count == 0) playing = false;
    }

    private void Age(float dt)
    {
        var fall = new Vector3(0f, -gravity * dt, 0f);
        // The colour by age, all four channels at once: start + (end - start) * share, as Color.Lerp.
        var start = new Vector4(startColor.R, startColor.G, startColor.B, startColor.A);
        var change = new Vector4(endColor.R, endColor.G, endColor.B, endColor.A) - start;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            var c = start + change * (p.Age / p.Lifetime);
            p.Color = new Color(c.X, c.Y, c.Z, c.W);
        }
    }

    private void EmitOverTime(float dt)
    {
        float cycle = MathF.Max(duration, 0f);
        while (true)
        {
            float left = cycle - time;
            if (dt < left || cycle == 0f && loop)
            {
                time += dt;
                Emit(Owed(dt));
                return;
            }
            // The cycle ends inside this step: emit up to its end, then loop round or finish.
            Emit(Owed(MathF.Max(left, 0f)));
            dt -= MathF.Max(left, 0f);
            if (!loop)
            {
                time = cycle;
                emitting = false;
                return;
            }
            time = 0f;
            Emit(burstCount);
        }
    }

    private int Owed(float seconds)
    {
        emitDebt += seconds * MathF.Max(emissionRate, 0f);
        // A hair of slack, so that ten steps of a tenth of a second at 10 per second make 10.
        int n = (int)(emitDebt + 1e-4f);
        emitDebt = MathF.Max(emitDebt - n, 0f);
        return n;
    }

    private void Emit(int n)
    {
        if (n <= 0) return;
        EnsureBuffer();
        var t = Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        var ls = t.LossyScale;
        float scale = MathF.Abs(ls.X + ls.Y + ls.Z) / 3f;
        var rng = Random;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            var dir = rng.InsideUnitSphere();
            if (dir.LengthSquared() < 1e-8f) dir = Vector3.UnitY;
            dir = Vector3.Normalize(dir);
            if (shape == ParticleShape.Hemisphere && dir.Y < 0f) dir.Y = -dir.Y;
            dir = Vector3.Transform(dir, rotation);
            float r = shapeRadius * rng.Value01();
            particles[count++] = new Particle
            {
                Position = origin + dir * (r * scale),
                Velocity = dir * (startSpeed * scale),
                Age = 0f,
                Lifetime = MathF.Max(startLifetime, 1e-3f),
                Size = startSize * scale,
                Color = startColor,
            };
        }
    }
}

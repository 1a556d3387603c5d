using System.Numerics;
using System.Runtime.CompilerServices;
using Winery.Engine.Core;

namespace Winery.Engine.Tweens;

/// <summary>
/// Runs the tweens of one runtime, advanced once per frame in scaled time (or unscaled time for
/// tweens that ask). Tweens come from a pool and go back to it when they end; game code holds
/// them through <see cref="TweenHandle"/>s that go stale when the tween ends, so a kept handle
/// can never touch the next tween that reuses the object.
///
/// A tween starts on the first advance after it was made (tweens made during an advance, in a
/// callback, start on the next frame). Transform and getter-based tweens read their start value
/// then, not when they were made. Callbacks may make, kill and complete tweens freely. A tween
/// whose setter or callback throws is killed without completing and the failure goes to the
/// runtime's failure report (logged, or rethrown when the runtime rethrows failures); the other
/// tweens go on.
/// </summary>
public sealed class TweenSystem
{
    private readonly Runtime runtime;
    // In the order they were made.
    private readonly List<TweenRef> active = new(64);
    private readonly TweenPools pools;
    private int liveCount;

    internal TweenSystem(Runtime runtime)
    {
        this.runtime = runtime;
        pools = new TweenPools(this);
    }

    /// <summary>The ease of every tween that sets none, read each frame (so changing it affects running tweens).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live top-level tweens and sequences; the tweens inside a sequence count as part of it.</summary>
    public int ActiveCount => liveCount;

    internal Runtime Runtime => runtime;

    public TweenHandle To(Action<float> setter, float from, float to, float duration) =>
        Setter<float, FloatLerp>(null, setter, from, true, to, duration);

    /// <summary>A tween from whatever <paramref name="getter"/> says when the tween starts.</summary>
    public TweenHandle To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Setter<float, FloatLerp>(Need(getter), setter, default, false, to, duration);

    public TweenHandle To(Action<Vector2> setter, Vector2 from, Vector2 to, float duration) =>
        Setter<Vector2, Vector2Lerp>(null, setter, from, true, to, duration);

    public TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Setter<Vector2, Vector2Lerp>(Need(getter), setter, default, false, to, duration);

    public TweenHandle To(Action<Vector3> setter, Vector3 from, Vector3 to, float duration) =>
        Setter<Vector3, Vector3Lerp>(null, setter, from, true, to, duration);

    public TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Setter<Vector3, Vector3Lerp>(Need(getter), setter, default, false, to, duration);

    public TweenHandle To(Action<Color> setter, Color from, Color to, float duration) =>
        Setter<Color, ColorLerp>(null, setter, from, true, to, duration);

    public TweenHandle To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Setter<Color, ColorLerp>(Need(getter), setter, default, false, to, duration);

    /// <summary>An empty sequence; fill it before the next frame, when it starts playing.</summary>
    public Sequence CreateSequence() => new(Rent<SequenceTween>(0f));

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/> (transform and graphic tweens
    /// target their transform or graphic), inside sequences too; with <paramref name="complete"/>
    /// they jump to their end and fire their completion first. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i].Tween;
            if (t.alive && t.owner is null) killed += t.KillTargeting(target, complete);
        }
        return killed;
    }

    /// <summary>Kills every live tween; with <paramref name="complete"/> each jumps to its end and fires its completion first.</summary>
    public void KillAll(bool complete = false)
    {
        // Completion callbacks may start new tweens; those survive, as they were made after the call.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i].Tween;
            if (!t.alive || t.owner is not null) continue;
            t.End(complete);
        }
    }

    internal void Advance(float deltaTime)
    {
        float unscaledDelta = runtime.Time.UnscaledDeltaTime;
        // Tweens added by callbacks land past this count and start next frame.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i].Tween;
            if (!t.alive || t.owner is not null) continue;
            try
            {
                t.Step(t.unscaled ? unscaledDelta : deltaTime);
            }
            catch (Exception e)
            {
                t.Die();
                runtime.ReportFailure(t.FailureOwner, "a tween", e);
            }
        }
        Compact();
    }

    private TweenHandle Setter<T, TLerp>(Func<T>? getter, Action<T> setter, T from, bool fromGiven, T to, float duration)
        where T : struct
        where TLerp : struct, ILerp<T>
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent<SetterTween<T, TLerp>>(duration);
        t.getter = getter;
        t.setter = setter;
        t.from = from;
        t.fromGiven = fromGiven;
        t.to = to;
        return new TweenHandle(t);
    }

    /// <summary>A live top-level tween of type <typeparamref name="T"/>, from its pool; it starts on the next advance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] // see TweenPools.Take
    internal T Rent<T>(float duration) where T : Tween, new()
    {
        CheckDuration(duration, nameof(duration));
        var t = pools.Take<T>();
        t.pooled = false;
        t.alive = true;
        t.duration = duration;
        active.Add(new TweenRef(t));
        liveCount++;
        return t;
    }

    internal static void CheckDuration(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "A tween's times are finite seconds, 0 or more.");
    }

    internal void OnDied() => liveCount--;

    internal void OnAdopted() => liveCount--;

    private void Compact()
    {
        // Every entry is a live tween of its own while the live count matches the list: the
        // count only drops, on a death or an adoption, so a match means neither happened.
        if (liveCount == active.Count) return;
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var t = active[r].Tween;
            if (t.alive && t.owner is null) active[w++] = new TweenRef(t);
            else if (!t.alive && t.owner is null) Recycle(t);
            // Tweens owned by a sequence leave the list; the sequence recycles them with itself.
        }
        active.RemoveRange(w, active.Count - w);
    }

    internal void Recycle(Tween t)
    {
        if (t.pooled) return;
        t.pooled = true;
        t.Clear();
        pools.Return(t);
    }

    private static T Need<T>(T getter) where T : class
    {
        ArgumentNullException.ThrowIfNull(getter);
        return getter;
    }
}

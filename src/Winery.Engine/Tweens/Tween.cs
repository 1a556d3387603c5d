using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace Winery.Engine.Tweens;

/// <summary>
/// One pooled tween or sequence. Game code never holds this object: it holds a
/// <see cref="TweenHandle"/>, this object plus the generation it was handed out at. Dying bumps
/// the generation, so every handle to a killed or finished tween goes stale at once and stays
/// harmless after the object is reused for another tween.
///
/// The playhead is a run index (<see cref="cycle"/>) and the time inside that run
/// (<see cref="local"/>); both directions are supported because a yoyo sequence plays its
/// children backwards. Tweens inside a sequence are positioned by it through
/// <see cref="SeekNested"/>; only top-level tweens are stepped by the system.
/// </summary>
internal sealed class Tween
{
    // Beyond this many runs in one move the playhead jumps instead of walking run by run.
    private const int MaxWalkedRuns = 1024;

    internal readonly TweenSystem system;
    internal int generation = 1;
    internal bool alive;
    internal bool pooled;
    internal TweenKind kind;
    internal Tween? owner;

    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal bool easeSet;
    internal bool unscaled;
    internal bool paused;

    internal int cycle;
    internal float local;
    internal float delayElapsed;
    internal bool started;
    internal bool finished;
    // Runs of the incremental sequences around this one that came before, in units of this tween's change.
    internal int incrementBase;

    internal Vector4 from;
    internal Vector4 to;
    internal bool fromGiven;
    internal object? getter;
    internal object? setter;
    internal Action? onComplete;
    internal Action? onUpdate;
    internal object? target;
    internal EngineObject? subject;

    internal int vibrato;
    internal float randomness;
    internal bool fadeOut;
    internal uint seed;

    internal List<Tween>? children;
    internal float seqStart;
    internal float lastAppendStart;

    internal Tween(TweenSystem system)
    {
        this.system = system;
    }

    internal bool Endless => loops < 0;

    internal float FullDuration => Endless ? float.PositiveInfinity : duration * loops;

    private Ease EffectiveEase => easeSet ? ease : system.DefaultEase;

    // How many times this tween's change (to - from) it adds up over its whole run.
    private int NetRuns => loopType switch
    {
        LoopType.Incremental => loops,
        LoopType.Yoyo => loops & 1,
        _ => 1,
    };

    private int Runs => incrementBase + (loopType == LoopType.Incremental ? cycle : 0);

    private bool SubjectGone => subject is { IsDestroyed: true } || target is EngineObject { IsDestroyed: true };

    internal void Clear()
    {
        kind = TweenKind.Float;
        owner = null;
        delay = duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.Linear;
        easeSet = unscaled = paused = false;
        cycle = 0;
        local = delayElapsed = 0f;
        started = finished = false;
        incrementBase = 0;
        from = to = default;
        fromGiven = false;
        getter = setter = null;
        onComplete = onUpdate = null;
        target = null;
        subject = null;
        vibrato = 0;
        randomness = 0f;
        fadeOut = false;
        seed = 0;
        children?.Clear();
        seqStart = lastAppendStart = 0f;
    }

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Step(float dt)
    {
        if (paused) return;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        if (!started)
        {
            Start();
            if (!alive) return;
        }

        if (duration <= 0f)
        {
            if (!Endless)
            {
                CompleteNow();
                return;
            }
            // An endless run of no length: one run per frame, never finishing.
            MoveTo(cycle == 0 && local == 0f && !finished ? 0 : cycle + 1, 0f, true);
            finished = true;
            if (alive) onUpdate?.Invoke();
            return;
        }

        if (!Endless)
        {
            double remaining = (double)(loops - 1 - cycle) * duration + (duration - local);
            if (dt >= remaining)
            {
                CompleteNow();
                return;
            }
        }
        float t = local + dt;
        long runs = (long)MathF.Floor(t / duration);
        float tl = t - runs * duration;
        if (tl < 0f) tl = 0f;
        else if (tl > duration) tl = duration;
        long tc = Math.Min(cycle + runs, Endless ? int.MaxValue : loops - 1);
        MoveTo((int)tc, tl, true);
        if (alive) onUpdate?.Invoke();
    }

    /// <summary>Jumps to the end (of the last run, or of the current one if endless), fires the callbacks and dies.</summary>
    internal void CompleteNow()
    {
        if (!alive) return;
        if (!started)
        {
            Start();
            if (!alive) return;
        }
        if (Endless) MoveTo(cycle, duration, true);
        else MoveToEnd(true);
        if (!alive) return;
        onUpdate?.Invoke();
        if (!alive) return;
        var done = onComplete;
        Die();
        done?.Invoke();
    }

    /// <summary>Ends the tween without callbacks; its handles go stale. The system recycles it later.</summary>
    internal void Die()
    {
        if (!alive) return;
        alive = false;
        generation++;
        if (owner is null) system.OnDied();
        if (children is null) return;
        for (int i = 0; i < children.Count; i++) children[i].Die();
    }

    private void Start()
    {
        started = true;
        if (SubjectGone)
        {
            Die();
            return;
        }
        var tr = subject as Transform;
        switch (kind)
        {
            case TweenKind.ShakePosition:
            case TweenKind.ShakeRotation:
            case TweenKind.ShakeScale:
                seed = system.Runtime.Random.NextUInt();
                break;
        }
        if (fromGiven) return;
        switch (kind)
        {
            case TweenKind.Float:
                from = new Vector4(((Func<float>)getter!)(), 0f, 0f, 0f);
                break;
            case TweenKind.Vector2:
                from = new Vector4(((Func<Vector2>)getter!)(), 0f, 0f);
                break;
            case TweenKind.Vector3:
                from = new Vector4(((Func<Vector3>)getter!)(), 0f);
                break;
            case TweenKind.Color:
                from = ToVector(((Func<Color>)getter!)());
                break;
            case TweenKind.LocalScale:
            case TweenKind.ShakeScale:
                from = new Vector4(tr!.LocalScale, 0f);
                break;
            case TweenKind.LocalPosition:
            case TweenKind.ShakePosition:
                from = new Vector4(tr!.LocalPosition, 0f);
                break;
            case TweenKind.LocalPositionY:
                from = new Vector4(tr!.LocalPosition.Y, 0f, 0f, 0f);
                break;
            case TweenKind.LocalRotation:
            case TweenKind.ShakeRotation:
                var q = tr!.LocalRotation;
                from = new Vector4(q.X, q.Y, q.Z, q.W);
                break;
            case TweenKind.GraphicColor:
                from = ToVector(((Graphic)subject!).color);
                break;
            case TweenKind.GraphicAlpha:
                from = new Vector4(((Graphic)subject!).color.A, 0f, 0f, 0f);
                break;
        }
    }

    /// <summary>Positions a tween inside its sequence at <paramref name="rel"/> seconds from its start there.</summary>
    internal void SeekNested(float rel, bool fire, bool backward = false)
    {
        // Going backwards onto its start counts as before it, so a part at the very start of a
        // yoyo timeline plays (and a callback there fires) again on the next forward pass.
        if (rel < 0f || (backward && rel <= 0f))
        {
            if (!started) return;
            MoveTo(0, 0f, false);
            finished = false;
            return;
        }
        if (!started)
        {
            Start();
            if (!alive) return;
        }
        if (rel >= FullDuration)
        {
            if (finished) return;
            MoveToEnd(fire);
            if (!alive) return;
            finished = true;
            if (!fire) return;
            onUpdate?.Invoke();
            if (alive) onComplete?.Invoke();
            return;
        }
        finished = false;
        int tc = Math.Min((int)(rel / duration), loops - 1);
        float tl = Math.Clamp(rel - tc * duration, 0f, duration);
        MoveTo(tc, tl, fire);
        if (fire && alive) onUpdate?.Invoke();
    }

    private void MoveToEnd(bool fire)
    {
        int last = Math.Max(0, loops - 1);
        if (duration > 0f) MoveTo(last, duration, fire);
        else
        {
            JumpToRun(last);
            Content(cycle, 0f, 0f, fire);
        }
    }

    private void MoveTo(int tc, float tl, bool fire)
    {
        if (Math.Abs((long)tc - cycle) > MaxWalkedRuns) JumpToRun(tc);
        while (cycle < tc)
        {
            Content(cycle, local, duration, fire);
            if (!alive) return;
            cycle++;
            local = 0f;
            if (kind == TweenKind.Sequence && loopType != LoopType.Yoyo) ChildrenBackward(-1f, false);
            if (!alive) return;
        }
        while (cycle > tc)
        {
            Content(cycle, local, 0f, fire);
            if (!alive) return;
            cycle--;
            local = duration;
            if (kind == TweenKind.Sequence && loopType != LoopType.Yoyo) ChildrenForward(duration, false);
            if (!alive) return;
        }
        Content(cycle, local, tl, fire);
        local = tl;
    }

    // Skips runs without playing them: a sequence's children are only put where the new run begins.
    private void JumpToRun(int tc)
    {
        if (tc == cycle) return;
        cycle = tc;
        local = 0f;
        if (kind != TweenKind.Sequence) return;
        if (Map(cycle, 0f) <= 0f) ChildrenBackward(-1f, false);
        else ChildrenForward(duration, false);
    }

    private float Map(int run, float t) => loopType == LoopType.Yoyo && (run & 1) == 1 ? duration - t : t;

    private void Content(int run, float fromLocal, float toLocal, bool fire)
    {
        if (kind == TweenKind.Sequence)
        {
            float a = Map(run, fromLocal), b = Map(run, toLocal);
            if (b >= a) ChildrenForward(b, fire);
            else ChildrenBackward(b, fire);
            return;
        }
        if (kind == TweenKind.Callback) return;
        float progress;
        if (duration > 0f) progress = Map(run, toLocal) / duration;
        else progress = loopType == LoopType.Yoyo && (run & 1) == 1 ? 0f : 1f;
        Apply(EaseFunctions.Evaluate(EffectiveEase, progress));
    }

    private void ChildrenForward(float b, bool fire)
    {
        var list = children;
        if (list is null) return;
        int runs = Runs;
        for (int i = 0; i < list.Count; i++)
        {
            var ch = list[i];
            if (!ch.alive) continue;
            ch.incrementBase = runs * ch.NetRuns;
            float rel = b - ch.seqStart;
            if (rel < 0f) continue;
            ch.SeekNested(rel, fire);
            if (!alive) return;
        }
    }

    private void ChildrenBackward(float b, bool fire)
    {
        var list = children;
        if (list is null) return;
        int runs = Runs;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var ch = list[i];
            if (!ch.alive || !ch.started) continue;
            ch.incrementBase = runs * ch.NetRuns;
            ch.SeekNested(b - ch.seqStart, fire, backward: true);
            if (!alive) return;
        }
    }

    private void Apply(float e)
    {
        if (SubjectGone)
        {
            Die();
            return;
        }
        Vector4 a = from, b = to;
        int k = Runs;
        bool linear = kind < TweenKind.LocalRotation || kind > TweenKind.ShakeScale;
        if (k != 0 && linear)
        {
            var d = b - a;
            a += d * k;
            b += d * k;
        }
        var v = a + (b - a) * e;
        switch (kind)
        {
            case TweenKind.Float:
                ((Action<float>)setter!)(v.X);
                break;
            case TweenKind.Vector2:
                ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Vector3:
                ((Action<Vector3>)setter!)(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenKind.Color:
                ((Action<Color>)setter!)(new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TweenKind.LocalScale:
                ((Transform)subject!).LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalPosition:
                ((Transform)subject!).LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalPositionY:
                var tr = (Transform)subject!;
                var p = tr.LocalPosition;
                tr.LocalPosition = new Vector3(p.X, v.X, p.Z);
                break;
            case TweenKind.LocalRotation:
                ((Transform)subject!).LocalRotation = Rotation(ToQuaternion(from), ToQuaternion(to), k, e);
                break;
            case TweenKind.ShakePosition:
                ((Transform)subject!).LocalPosition = new Vector3(from.X, from.Y, from.Z) + ShakeOffset(e);
                break;
            case TweenKind.ShakeScale:
                ((Transform)subject!).LocalScale = new Vector3(from.X, from.Y, from.Z) + ShakeOffset(e);
                break;
            case TweenKind.ShakeRotation:
                ((Transform)subject!).LocalRotation = ToQuaternion(from) * MathUtil.Euler(ShakeOffset(e));
                break;
            case TweenKind.GraphicColor:
                ((Graphic)subject!).color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.GraphicAlpha:
                var g = (Graphic)subject!;
                g.color = g.color.WithAlpha(v.X);
                break;
        }
    }

    private Vector3 ShakeOffset(float e) => ShakeCurve.Offset(seed, e, new Vector3(to.X, to.Y, to.Z), vibrato, randomness, fadeOut);

    // Slerp takes the short way round; an incremental run k starts where k turns of the first run end.
    private static Quaternion Rotation(Quaternion a, Quaternion b, int k, float e)
    {
        if (k != 0)
        {
            var step = Quaternion.Normalize(Quaternion.Inverse(a) * b);
            a = Quaternion.Normalize(a * Power(step, k));
            b = a * step;
        }
        return Quaternion.Slerp(a, b, e);
    }

    private static Quaternion Power(Quaternion q, int k)
    {
        if (q.W < 0f) q = Quaternion.Negate(q);
        float w = Math.Clamp(q.W, -1f, 1f);
        float s = MathF.Sqrt(1f - w * w);
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        double angle = Math.IEEERemainder(2.0 * Math.Acos(w) * k, 4.0 * Math.PI);
        return Quaternion.CreateFromAxisAngle(axis, (float)angle);
    }

    internal static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Places <paramref name="child"/> in this sequence, its delay counted from <paramref name="anchor"/>.</summary>
    internal void Adopt(Tween child, float anchor)
    {
        if (started) throw new InvalidOperationException("A sequence cannot change once it has started playing; build it before its first frame.");
        for (var t = this; t is not null; t = t.owner)
            if (ReferenceEquals(t, child)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (child.owner is not null) throw new InvalidOperationException("The tween is in a sequence already; a tween belongs to one sequence at most.");
        if (child.started) throw new InvalidOperationException("The tween has started playing on its own; add tweens to a sequence before their first frame.");
        if (child.Endless) throw new InvalidOperationException("An endlessly looping tween cannot be in a sequence: the sequence would never reach its end.");

        child.owner = this;
        child.seqStart = anchor + child.delay;
        duration = MathF.Max(duration, child.seqStart + child.FullDuration);
        children ??= new List<Tween>(4);
        int at = children.Count;
        while (at > 0 && children[at - 1].seqStart > child.seqStart) at--;
        children.Insert(at, child);
        system.OnAdopted();
    }
}

using Winery.Engine.Core;

namespace Winery.Engine.Tweens;

/// <summary>
/// What every pooled tween and sequence shares: its clock (delay, runs and loops, the playhead),
/// its ease, callbacks and target, and the pool and handle bookkeeping. What it moves, and how,
/// belongs to the concrete type (<see cref="Content"/>), and each concrete type has a pool of its own.
///
/// Game code never holds this object: it holds a <see cref="TweenHandle"/>, this object plus the
/// generation it was handed out at. Dying bumps the generation, so every handle to a killed or
/// finished tween goes stale at once and stays harmless after the object is reused for another tween.
///
/// The playhead is a run index (<see cref="cycle"/>) and the time inside that run
/// (<see cref="local"/>); both directions are supported because a yoyo sequence plays its
/// children backwards. Tweens inside a sequence are positioned by it through
/// <see cref="SeekNested"/>; only top-level tweens are stepped by the system.
/// </summary>
internal abstract class Tween
{
    // Beyond this many runs in one move the playhead jumps instead of walking run by run.
    private const int MaxWalkedRuns = 1024;

    // Both set once, by the pool that makes the tween.
    internal TweenSystem system = null!;
    internal int poolSlot;

    internal int generation = 1;
    internal bool alive;
    internal bool pooled;
    internal SequenceTween? owner;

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
    // Where the tween starts inside its sequence.
    internal float seqStart;

    internal Action? onComplete;
    internal Action? onUpdate;
    internal object? target;
    // The target again when it is an engine object, so that the check for a destroyed one each frame tests no type.
    private EngineObject? targetObject;
    // The component the tween animates, if it animates one: the tween ends quietly once it is destroyed.
    internal Component? subject;

    internal bool Endless => loops < 0;

    internal float FullDuration => Endless ? float.PositiveInfinity : duration * loops;

    private protected Ease EffectiveEase => easeSet ? ease : system.DefaultEase;

    // How many times this tween's change (to - from) it adds up over its whole run.
    internal int NetRuns => loopType switch
    {
        LoopType.Incremental => loops,
        LoopType.Yoyo => loops & 1,
        _ => 1,
    };

    private protected int Runs => incrementBase + (loopType == LoopType.Incremental ? cycle : 0);

    private protected bool SubjectGone => subject is { IsDestroyed: true } || targetObject is { IsDestroyed: true };

    /// <summary>Whom a failure of this tween is laid at: the component it animates, or its target when that is one.</summary>
    internal Component? FailureOwner => (object?)subject is not null ? subject : target as Component;

    internal void SetTarget(object? value)
    {
        target = value;
        targetObject = value as EngineObject;
    }

    /// <summary>Makes <paramref name="animated"/> what the tween animates, and its target.</summary>
    private protected void SetSubject(Component animated)
    {
        subject = animated;
        SetTarget(animated);
    }

    /// <summary>Back to a fresh tween's state with every reference dropped, as it goes back to its pool.</summary>
    internal virtual void Clear()
    {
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
        seqStart = 0f;
        onComplete = onUpdate = null;
        SetTarget(null);
        subject = null;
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

    /// <summary>With <paramref name="complete"/> <see cref="CompleteNow"/>, else <see cref="Die"/>.</summary>
    internal void End(bool complete)
    {
        if (complete) CompleteNow();
        else Die();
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
        KillParts();
    }

    /// <summary>Ends this tween if <paramref name="match"/> is its target (see <see cref="End"/>); returns how many tweens that ended.</summary>
    internal virtual int KillTargeting(object match, bool complete)
    {
        if (!ReferenceEquals(target, match)) return 0;
        End(complete);
        return 1;
    }

    /// <summary>Takes what the tween starts from (the value it moves from, a shake's seed) on its first frame.</summary>
    private protected virtual void Begin()
    {
    }

    /// <summary>Plays the stretch of run <paramref name="run"/> from one time in it to another (either way round).</summary>
    private protected abstract void Content(int run, float fromLocal, float toLocal, bool fire);

    /// <summary>Puts the parts of a sequence where the run just entered begins (its end, when going backwards), without playing them.</summary>
    private protected virtual void PlaceParts(bool atEnd)
    {
    }

    /// <summary>A sequence's parts die with it.</summary>
    private protected virtual void KillParts()
    {
    }

    private void Start()
    {
        started = true;
        if (SubjectGone)
        {
            Die();
            return;
        }
        Begin();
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
            if (loopType != LoopType.Yoyo) PlaceParts(atEnd: false);
            if (!alive) return;
        }
        while (cycle > tc)
        {
            Content(cycle, local, 0f, fire);
            if (!alive) return;
            cycle--;
            local = duration;
            if (loopType != LoopType.Yoyo) PlaceParts(atEnd: true);
            if (!alive) return;
        }
        Content(cycle, local, tl, fire);
        local = tl;
    }

    // Skips runs without playing them: a sequence's parts are only put where the new run begins.
    private void JumpToRun(int tc)
    {
        if (tc == cycle) return;
        cycle = tc;
        local = 0f;
        PlaceParts(atEnd: Map(cycle, 0f) > 0f);
    }

    private protected float Map(int run, float t) => loopType == LoopType.Yoyo && (run & 1) == 1 ? duration - t : t;
}

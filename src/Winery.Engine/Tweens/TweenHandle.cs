namespace Winery.Engine.Tweens;

/// <summary>
/// Names one tween or sequence: the pooled tween object and the generation it was handed out at.
/// When the tween ends (finished, killed, or its target destroyed) the generation moves on, and
/// from then on this handle is inactive: every setter does nothing, <see cref="Kill"/> and
/// <see cref="Complete"/> do nothing, even after the object plays another tween. The default
/// handle names no tween and behaves the same, so a field can start out as <c>default</c>.
///
/// Setters return the handle, for chaining. Tweens inside a sequence are timed by it: their delay
/// and loops must be set before they are added, and pausing or the clock choice belong to the
/// sequence.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    internal readonly Tween? tween;
    internal readonly int generation;

    internal TweenHandle(Tween tween)
    {
        this.tween = tween;
        generation = tween.generation;
    }

    /// <summary>True until the tween finishes or is killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { paused: false };

    /// <summary>Length of one run in seconds (a sequence's whole timeline), 0 once inactive.</summary>
    public float Duration => Live?.duration ?? 0f;

    internal Tween? Live => tween is not null && tween.generation == generation ? tween : null;

    /// <summary>The curve of the tween; without one it follows <see cref="TweenSystem.DefaultEase"/>.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t)
        {
            t.ease = ease;
            t.easeSet = true;
        }
        return this;
    }

    /// <summary>
    /// Plays the tween <paramref name="count"/> times in all (0 and 1 both mean once; −1 endlessly).
    /// </summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "A loop count is −1 (endless) or 0 and more.");
        if (Live is { } t)
        {
            Timing(t, "loops");
            t.loops = count == 0 ? 1 : count;
            t.loopType = type;
        }
        return this;
    }

    /// <summary>Seconds to wait before the tween starts (inside a sequence: after its place there).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        TweenSystem.CheckDuration(seconds, nameof(seconds));
        if (Live is { } t)
        {
            Timing(t, "delay");
            if (t.started) throw new InvalidOperationException("The tween has started already; set its delay before its first frame.");
            t.delay = seconds;
        }
        return this;
    }

    /// <summary>Called once when the tween reaches its end (inside a sequence: each time the sequence passes its end).</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } t) t.onComplete = action;
        return this;
    }

    /// <summary>Called after each frame that moved the tween.</summary>
    public TweenHandle OnUpdate(Action? action)
    {
        if (Live is { } t) t.onUpdate = action;
        return this;
    }

    /// <summary>
    /// What <see cref="TweenSystem.Kill"/> finds the tween by. An engine object target that is
    /// destroyed kills the tween quietly, so a setter closure over a gone object never runs.
    /// </summary>
    public TweenHandle SetTarget(object? target)
    {
        Live?.SetTarget(target);
        return this;
    }

    /// <summary>Runs the tween on unscaled time (true: it moves while the game's clock is stopped).</summary>
    public TweenHandle SetUpdate(bool unscaledTime)
    {
        if (Live is { } t) t.unscaled = unscaledTime;
        return this;
    }

    public TweenHandle Pause()
    {
        if (Live is { } t) t.paused = true;
        return this;
    }

    public TweenHandle Play()
    {
        if (Live is { } t) t.paused = false;
        return this;
    }

    /// <summary>
    /// Ends the tween. Without <paramref name="complete"/> its values stay where they are and no
    /// callback runs; with it, it jumps to its end and fires its completion first.
    /// </summary>
    public void Kill(bool complete = false)
    {
        Live?.End(complete);
    }

    /// <summary>
    /// Jumps to the end and fires the completion, then ends the tween. An endless tween ends at the
    /// end of the run it is in; the runs skipped over fire no callbacks of their own.
    /// </summary>
    public void Complete() => Kill(complete: true);

    private static void Timing(Tween t, string what)
    {
        if (t.owner is not null)
            throw new InvalidOperationException($"The tween is inside a sequence, which has laid out its time already; set its {what} before adding it.");
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && generation == other.generation;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(tween, generation);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}

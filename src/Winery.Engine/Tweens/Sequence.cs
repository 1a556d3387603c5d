namespace Winery.Engine.Tweens;

/// <summary>
/// A timeline of tweens, waits and callbacks that plays as one tween: it loops, waits, pauses and
/// completes as a whole. Build it before its first frame. Appended parts follow each other;
/// joined ones start with the part appended last; inserted ones start at a given time. Each part
/// reads its start value when the timeline reaches it. A yoyo sequence plays its whole timeline
/// backwards on the way back, waits included; callbacks fire only on the way forwards.
/// Like <see cref="TweenHandle"/> it goes inactive when the sequence ends.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly TweenHandle handle;

    internal Sequence(SequenceTween tween)
    {
        handle = new TweenHandle(tween);
    }

    public TweenHandle Handle => handle;

    public bool IsActive => handle.IsActive;

    public bool IsPlaying => handle.IsPlaying;

    /// <summary>Length of one run of the timeline in seconds.</summary>
    public float Duration => handle.Duration;

    public static implicit operator TweenHandle(Sequence sequence) => sequence.handle;

    /// <summary>Adds <paramref name="tween"/> after everything so far (after its own delay).</summary>
    public Sequence Append(TweenHandle tween)
    {
        var s = Open();
        var child = Part(tween);
        float at = s.duration;
        s.Adopt(child, at);
        s.lastAppendStart = at;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start together with the part appended last.</summary>
    public Sequence Join(TweenHandle tween)
    {
        var s = Open();
        s.Adopt(Part(tween), s.lastAppendStart);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="atSeconds"/> into the timeline.</summary>
    public Sequence Insert(float atSeconds, TweenHandle tween)
    {
        TweenSystem.CheckDuration(atSeconds, nameof(atSeconds));
        var s = Open();
        s.Adopt(Part(tween), atSeconds);
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        TweenSystem.CheckDuration(seconds, nameof(seconds));
        var s = Open();
        s.lastAppendStart = s.duration;
        s.duration += seconds;
        return this;
    }

    /// <summary>Adds a call of <paramref name="callback"/> after everything so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Open();
        var c = s.system.Rent<CallbackTween>(0f);
        c.onComplete = callback;
        float at = s.duration;
        s.Adopt(c, at);
        s.lastAppendStart = at;
        return this;
    }

    /// <inheritdoc cref="TweenHandle.SetLoops"/>
    public Sequence SetLoops(int count, LoopType type = LoopType.Restart)
    {
        handle.SetLoops(count, type);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        handle.SetDelay(seconds);
        return this;
    }

    public Sequence OnComplete(Action? action)
    {
        handle.OnComplete(action);
        return this;
    }

    public Sequence OnUpdate(Action? action)
    {
        handle.OnUpdate(action);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        handle.SetTarget(target);
        return this;
    }

    public Sequence SetUpdate(bool unscaledTime)
    {
        handle.SetUpdate(unscaledTime);
        return this;
    }

    public Sequence Pause()
    {
        handle.Pause();
        return this;
    }

    public Sequence Play()
    {
        handle.Play();
        return this;
    }

    public void Kill(bool complete = false) => handle.Kill(complete);

    public void Complete() => handle.Complete();

    private SequenceTween Open()
    {
        if (handle.Live is not SequenceTween s) throw new InvalidOperationException("The sequence has ended; parts can only be added to a live sequence.");
        if (s.started) throw new InvalidOperationException("A sequence cannot change once it has started playing; build it before its first frame.");
        return s;
    }

    private Tween Part(TweenHandle tween)
    {
        var t = tween.Live ?? throw new ArgumentException("The tween has ended or was never made; only a live tween can join a sequence.", nameof(tween));
        if (!ReferenceEquals(t.system, handle.Live!.system))
            throw new ArgumentException("The tween belongs to another runtime.", nameof(tween));
        return t;
    }

    public bool Equals(Sequence other) => handle.Equals(other.handle);

    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);

    public override int GetHashCode() => handle.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}

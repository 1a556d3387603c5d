namespace Winery.Engine.Tweens;

/// <summary>
/// The tween behind a <see cref="Sequence"/>: its content is a timeline of parts, each a tween
/// placed at a time of it. Playing a stretch of the timeline seeks every part there, forwards in
/// order or backwards in reverse order, so that each part sees the state the earlier ones left.
/// </summary>
internal sealed class SequenceTween : Tween
{
    // In order of their start on the timeline.
    private readonly List<Tween> parts = new(4);

    internal float lastAppendStart;

    /// <summary>Places <paramref name="child"/> in this sequence, its delay counted from <paramref name="anchor"/>.</summary>
    internal void Adopt(Tween child, float anchor)
    {
        if (started) throw new InvalidOperationException("A sequence cannot change once it has started playing; build it before its first frame.");
        for (Tween? t = this; t is not null; t = t.owner)
            if (ReferenceEquals(t, child)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (child.owner is not null) throw new InvalidOperationException("The tween is in a sequence already; a tween belongs to one sequence at most.");
        if (child.started) throw new InvalidOperationException("The tween has started playing on its own; add tweens to a sequence before their first frame.");
        if (child.Endless) throw new InvalidOperationException("An endlessly looping tween cannot be in a sequence: the sequence would never reach its end.");

        child.owner = this;
        child.seqStart = anchor + child.delay;
        duration = MathF.Max(duration, child.seqStart + child.FullDuration);
        int at = parts.Count;
        while (at > 0 && parts[at - 1].seqStart > child.seqStart) at--;
        parts.Insert(at, child);
        system.OnAdopted();
    }

    private protected override void Content(int run, float fromLocal, float toLocal, bool fire)
    {
        float a = Map(run, fromLocal), b = Map(run, toLocal);
        if (b >= a) PlayForward(b, fire);
        else PlayBackward(b, fire);
    }

    private protected override void PlaceParts(bool atEnd)
    {
        if (atEnd) PlayForward(duration, false);
        else PlayBackward(-1f, false);
    }

    private protected override void KillParts()
    {
        for (int i = 0; i < parts.Count; i++) parts[i].Die();
    }

    internal override int KillTargeting(object match, bool complete)
    {
        if (ReferenceEquals(target, match)) return base.KillTargeting(match, complete);
        int killed = 0;
        for (int i = 0; i < parts.Count && alive; i++)
            if (parts[i].alive) killed += parts[i].KillTargeting(match, complete);
        return killed;
    }

    /// <summary>The parts go back to their pools with the sequence.</summary>
    internal override void Clear()
    {
        for (int i = 0; i < parts.Count; i++) system.Recycle(parts[i]);
        parts.Clear();
        lastAppendStart = 0f;
        base.Clear();
    }

    private void PlayForward(float b, bool fire)
    {
        int runs = Runs;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part.alive) continue;
            part.incrementBase = runs * part.NetRuns;
            float rel = b - part.seqStart;
            if (rel < 0f) continue;
            part.SeekNested(rel, fire);
            if (!alive) return;
        }
    }

    private void PlayBackward(float b, bool fire)
    {
        int runs = Runs;
        for (int i = parts.Count - 1; i >= 0; i--)
        {
            var part = parts[i];
            if (!part.alive || !part.started) continue;
            part.incrementBase = runs * part.NetRuns;
            part.SeekNested(b - part.seqStart, fire, backward: true);
            if (!alive) return;
        }
    }
}

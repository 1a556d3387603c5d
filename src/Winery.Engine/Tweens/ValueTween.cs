namespace Winery.Engine.Tweens;

/// <summary>
/// A tween that moves a value: every move eases where the run has got to and applies that,
/// unless what the tween animates has been destroyed meanwhile, which ends it quietly.
/// </summary>
internal abstract class ValueTween : Tween
{
    private protected sealed override void Content(int run, float fromLocal, float toLocal, bool fire)
    {
        float progress;
        if (duration > 0f) progress = Map(run, toLocal) / duration;
        else progress = loopType == LoopType.Yoyo && (run & 1) == 1 ? 0f : 1f;
        float eased = EaseFunctions.Evaluate(EffectiveEase, progress);
        if (SubjectGone)
        {
            Die();
            return;
        }
        Apply(eased, Runs);
    }

    /// <summary>
    /// Sets the value at <paramref name="eased"/> of the way through a run, where
    /// <paramref name="runs"/> runs of an incremental loop have come before.
    /// </summary>
    private protected abstract void Apply(float eased, int runs);
}

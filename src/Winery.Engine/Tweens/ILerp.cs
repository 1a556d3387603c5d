namespace Winery.Engine.Tweens;

/// <summary>How a tween moves values of one type from one end to the other.</summary>
internal interface ILerp<T>
{
    /// <summary>
    /// The value <paramref name="eased"/> of the way from <paramref name="from"/> to
    /// <paramref name="to"/> (past either end for the eases that overshoot), in the run of an
    /// incremental loop that <paramref name="runs"/> runs of the same change came before.
    /// </summary>
    static abstract T Lerp(T from, T to, int runs, float eased);
}

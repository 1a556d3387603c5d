namespace Winery.Engine.Animation;

/// <summary>One keyframed value of a clip: a channel of a child transform, linear between keys. Its clip samples it.</summary>
internal sealed class AnimationCurve
{
    public AnimationCurve(int slot, float[] times, float[] values, bool additive)
    {
        Slot = slot;
        Additive = additive;
        Times = times;
        Values = values;
        IsConstant = Array.TrueForAll(values, v => float.IsFinite(v) && v == values[0]);
    }

    /// <summary>Every key holds the same finite value: the curve gives it at any finite time.</summary>
    public bool IsConstant { get; }

    /// <summary>Index into an animator's pose buffer (see <see cref="PoseSlot"/>).</summary>
    public int Slot { get; }

    /// <summary>Values are offsets from the rest pose rather than the value itself.</summary>
    public bool Additive { get; }

    /// <summary>Key times in seconds, strictly increasing (checked at load).</summary>
    public float[] Times { get; }

    public float[] Values { get; }
}

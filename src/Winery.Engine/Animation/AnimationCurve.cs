namespace Winery.Engine.Animation;

/// <summary>One keyframed value of a clip: a channel of a child transform, linear between keys.</summary>
internal sealed class AnimationCurve
{
    private readonly float[] times;
    private readonly float[] values;

    public AnimationCurve(int slot, float[] times, float[] values, bool additive)
    {
        Slot = slot;
        Additive = additive;
        this.times = times;
        this.values = values;
        IsConstant = Array.TrueForAll(values, v => float.IsFinite(v) && v == values[0]);
    }

    /// <summary>Every key holds the same finite value: the curve gives it at any finite time.</summary>
    public bool IsConstant { get; }

    /// <summary>Index into an animator's pose buffer (see <see cref="PoseSlot"/>).</summary>
    public int Slot { get; }

    /// <summary>Values are offsets from the rest pose rather than the value itself.</summary>
    public bool Additive { get; }

    /// <summary>The value at <paramref name="time"/> seconds; held flat before the first and after the last key.</summary>
    public float Sample(float time)
    {
        int n = times.Length;
        if (time <= times[0]) return values[0];
        if (time >= times[n - 1]) return values[n - 1];
        // The first key later than time; keys are strictly increasing (checked at load).
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        float t = (time - times[lo]) / (times[hi] - times[lo]);
        return values[lo] + (values[hi] - values[lo]) * t;
    }
}

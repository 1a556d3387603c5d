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
        int cursor = 0;
        return Sample(time, ref cursor);
    }

    /// <summary>
    /// <see cref="Sample(float)"/>, starting the search for the keys around <paramref name="time"/>
    /// at <paramref name="cursor"/>, the key found last time: a clip that plays moves on by a
    /// fraction of a key's span a frame, so the keys are mostly the same ones or the next.
    /// </summary>
    public float Sample(float time, ref int cursor)
    {
        var times = this.times;
        int n = times.Length;
        if (time <= times[0]) return values[0];
        if (time >= times[n - 1]) return values[n - 1];
        // The last key at or before time; keys are strictly increasing (checked at load), so it is
        // one key whichever way it is found.
        int lo = cursor;
        if ((uint)lo < (uint)(n - 1) && times[lo] <= time)
        {
            if (times[lo + 1] <= time)
            {
                lo++;
                if (times[lo + 1] <= time) lo = Search(times, time, lo + 1, n - 1);
            }
        }
        else
        {
            lo = Search(times, time, 0, n - 1);
        }
        cursor = lo;
        int hi = lo + 1;
        float t = (time - times[lo]) / (times[hi] - times[lo]);
        return values[lo] + (values[hi] - values[lo]) * t;
    }

    /// <summary>The last key at or before <paramref name="time"/>, given times[lo] &lt;= time &lt; times[hi].</summary>
    private static int Search(float[] times, float time, int lo, int hi)
    {
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        return lo;
    }
}

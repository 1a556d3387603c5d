namespace Winery.Engine.Animation;

/// <summary>A clip of an animator graph: curves on child transforms, sampled by time.</summary>
internal sealed class AnimationClip
{
    // The curves' keys side by side in two arrays, and per curve where its keys are: sampling a
    // clip walks two arrays and one of spans, not three objects per curve.
    private readonly Span[] spans;
    private readonly float[] times;
    private readonly float[] values;

    private readonly struct Span
    {
        public readonly int Slot;
        public readonly int First;
        public readonly int Last;
        public readonly bool Additive;

        public Span(int slot, int first, int last, bool additive)
        {
            Slot = slot;
            First = first;
            Last = last;
            Additive = additive;
        }
    }

    public AnimationClip(string name, float length, bool loop, AnimationCurve[] curves)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
        Info = new AnimationClipInfo(name, length);
        IsConstant = Array.TrueForAll(curves, c => c.IsConstant);
        spans = new Span[curves.Length];
        int keys = 0;
        foreach (var c in curves) keys += c.Times.Length;
        times = new float[keys];
        values = new float[keys];
        int at = 0;
        for (int i = 0; i < curves.Length; i++)
        {
            var c = curves[i];
            c.Times.CopyTo(times, at);
            c.Values.CopyTo(values, at);
            spans[i] = new Span(c.Slot, at, at + c.Times.Length - 1, c.Additive);
            at += c.Times.Length;
        }
    }

    /// <summary>Every curve holds one value: the clip poses the same at any finite time.</summary>
    public bool IsConstant { get; }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public AnimationCurve[] Curves { get; }

    public AnimationClipInfo Info { get; }

    /// <summary>
    /// Writes the clip's values at <paramref name="time"/> seconds (already wrapped or clamped) into
    /// the pose slots it drives. Each curve is linear between its keys and held flat before the
    /// first and after the last.
    /// </summary>
    public void Sample(float time, float[] pose, float[] rest)
    {
        var spans = this.spans;
        var times = this.times;
        var values = this.values;
        for (int i = 0; i < spans.Length; i++)
        {
            ref readonly var c = ref spans[i];
            int first = c.First, last = c.Last;
            float v;
            if (time <= times[first])
            {
                v = values[first];
            }
            else if (time >= times[last])
            {
                v = values[last];
            }
            else
            {
                // Clips mostly have a handful of keys: walking them is cheaper than halving.
                int lo = first;
                if (last - first > 8) lo = Search(times, time, first, last);
                else while (times[lo + 1] <= time) lo++;
                int hi = lo + 1;
                float t = (time - times[lo]) / (times[hi] - times[lo]);
                v = values[lo] + (values[hi] - values[lo]) * t;
            }
            int slot = c.Slot;
            pose[slot] = c.Additive ? rest[slot] + v : v;
        }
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

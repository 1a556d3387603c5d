namespace Winery.Engine.Animation;

/// <summary>A clip of an animator graph: curves on child transforms, sampled by time.</summary>
internal sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, AnimationCurve[] curves, int firstCursor = 0)
    {
        FirstCursor = firstCursor;
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
        Info = new AnimationClipInfo(name, length);
        IsConstant = Array.TrueForAll(curves, c => c.IsConstant);
    }

    /// <summary>Every curve holds one value: the clip poses the same at any finite time.</summary>
    public bool IsConstant { get; }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public AnimationCurve[] Curves { get; }

    public AnimationClipInfo Info { get; }

    /// <summary>Where this clip's curves keep their key cursors in an animator's cursor array (one per curve of the graph).</summary>
    public int FirstCursor { get; }

    /// <summary>
    /// Writes the clip's values at <paramref name="time"/> seconds (already wrapped or clamped) into
    /// the pose slots it drives, each curve starting its key search at its cursor in <paramref name="cursors"/>.
    /// </summary>
    public void Sample(float time, float[] pose, float[] rest, int[] cursors)
    {
        var curves = Curves;
        var own = cursors.AsSpan(FirstCursor, curves.Length);
        for (int i = 0; i < curves.Length; i++)
        {
            var c = curves[i];
            float v = c.Sample(time, ref own[i]);
            int slot = c.Slot;
            pose[slot] = c.Additive ? rest[slot] + v : v;
        }
    }
}

using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Paths;

namespace Core.Production.InputPlaces;

/// <summary>
/// What a belt's holders were given at each step of their ride along one path: the distance and
/// the local pose it made. Every holder starts at the same distance and the belt moves them all by
/// the same step, so each rides through the same distances as the one before it; the pose for a
/// step is worked out once (a look-up along the path, a heading, the line's inverse) and handed to
/// the holders after it, to the bit. A holder whose distance differs at a step (the frame time or
/// the belt's speed changed) is worked out afresh and leaves its pose for the next.
/// </summary>
internal sealed class RidePoses
{
    // Past this many steps (minutes of a slow belt at a high frame rate) poses are not kept.
    private const int MaxSteps = 8192;

    private Step[] steps = Array.Empty<Step>();
    private BezierPath? path;
    private int pathVersion;
    private int lineStamp;
    private bool known;

    private struct Step
    {
        public float Distance;
        public Vector3 Position;
        public Quaternion Rotation;
    }

    /// <summary>Forgets every pose unless the path and the line stand as they stood when the poses were kept.</summary>
    public void Check(BezierPath ridden, Transform line)
    {
        int version = ridden.Version;
        int stamp = line.PoseStamp;
        if (known && ridden == path && version == pathVersion && stamp == lineStamp) return;
        steps.AsSpan().Fill(new Step { Distance = float.NaN });
        path = ridden;
        pathVersion = version;
        lineStamp = stamp;
        known = true;
    }

    /// <summary>The local pose kept for <paramref name="step"/>, if it was kept for this very distance.</summary>
    public bool TryGet(int step, float distance, out Vector3 position, out Quaternion rotation)
    {
        if ((uint)step < (uint)steps.Length)
        {
            ref var s = ref steps[step];
            if (s.Distance == distance)
            {
                position = s.Position;
                rotation = s.Rotation;
                return true;
            }
        }
        position = default;
        rotation = default;
        return false;
    }

    /// <summary>Keeps the local pose made for <paramref name="step"/> at <paramref name="distance"/> of a path <paramref name="length"/> long.</summary>
    public void Keep(int step, float distance, float length, Vector3 position, Quaternion rotation)
    {
        // Past the end every holder stands at the end: nothing to keep.
        if ((uint)step >= MaxSteps || !(distance < length)) return;
        if (step >= steps.Length) Grow(step, distance, length);
        steps[step] = new Step { Distance = distance, Position = position, Rotation = rotation };
    }

    /// <summary>Room for a whole ride at the pace that brought a holder to <paramref name="distance"/> in <paramref name="step"/> steps, made at once.</summary>
    private void Grow(int step, float distance, float length)
    {
        int old = steps.Length;
        double toEnd = distance > 0f ? Math.Ceiling((double)step * length / distance) + 2.0 : 0.0;
        int size = (int)Math.Min(MaxSteps, Math.Max(toEnd, Math.Max(step + 1.0, old * 2.0)));
        Array.Resize(ref steps, size);
        steps.AsSpan(old).Fill(new Step { Distance = float.NaN });
    }
}

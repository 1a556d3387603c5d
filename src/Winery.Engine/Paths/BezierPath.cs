using System.Numerics;
using System.Runtime.InteropServices;
using Winery.Engine.Core;
using Winery.Engine.Data;

namespace Winery.Engine.Paths;

/// <summary>
/// A path of cubic Bézier segments through the object's local space, measured by distance
/// along the curve.
///
/// <see cref="points"/> lists anchor, control, control, anchor, control, control, anchor, …:
/// each segment runs from one anchor to the next and bends towards the two controls between
/// them, so an open path of n segments has 3n + 1 points. A closed path has 3n points: the last
/// two are the controls of the segment that runs from the last anchor back to the first.
///
/// Queries answer in world space and follow the object's pose: the distance table is rebuilt
/// when the points or the object's world matrix change. Distances before the start or past the
/// end are clamped to the end points, for closed paths too (the start is where they begin).
/// </summary>
public sealed class BezierPath : Component, ISceneDataCallbacks
{
    [SceneField] public List<Vector3> points = new();

    [SceneField] public bool closed;

    // Parameter steps per segment of the distance table. Each step's length comes from a
    // Gauss-Legendre rule, so a few per segment already measure far better than a centimetre.
    private const int StepsPerSegment = 16;

    private CubicBezier[] segments = Array.Empty<CubicBezier>();
    // Distance from the start at each table step: segment s, step k is entry s * StepsPerSegment + k.
    private float[] table = Array.Empty<float>();
    private int segmentCount;
    private float length;

    // What the table was built from.
    private Vector3[] builtPoints = Array.Empty<Vector3>();
    private int builtCount = -1;
    private bool builtClosed;
    private Matrix4x4 builtMatrix;
    // The transform's pose stamp when the table was last found current: while it stands, the
    // world matrix is the one built from and need not be made and compared again.
    private int builtStamp;
    private bool stampKnown;

    // What riders were told, by the number of steps they had taken (see GetPointAndDirectionAtStep).
    // Entries whose distance is NaN are empty; a rebuilt table empties them all.
    private RideSample[] rideSamples = Array.Empty<RideSample>();
    private const int MaxRideSamples = 8192;

    private struct RideSample
    {
        public float Distance;
        public Vector3 Point;
        public Vector3 Direction;
    }

    /// <summary>The length of the whole path in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return length;
        }
    }

    public int SegmentCount
    {
        get
        {
            EnsureBuilt();
            return segmentCount;
        }
    }

    /// <summary>The world point at <paramref name="distance"/> along the path, clamped to its ends.</summary>
    public Vector3 GetPointAtDistance(float distance)
    {
        EnsureBuilt();
        Locate(distance, out int s, out float t);
        return segments[s].Point(t);
    }

    /// <summary>The unit world direction of travel at <paramref name="distance"/>, clamped to the ends.</summary>
    public Vector3 GetDirectionAtDistance(float distance)
    {
        EnsureBuilt();
        Locate(distance, out int s, out float t);
        return Tangent(s, t);
    }

    /// <summary>
    /// The world point and the unit direction of travel at <paramref name="distance"/> at once, as
    /// <see cref="GetPointAtDistance"/> and <see cref="GetDirectionAtDistance"/> give them, for the
    /// price of one look-up along the path.
    /// </summary>
    public void GetPointAndDirectionAtDistance(float distance, out Vector3 point, out Vector3 direction)
    {
        EnsureBuilt();
        LookUp(distance, out point, out direction);
    }

    /// <summary>
    /// <see cref="GetPointAndDirectionAtDistance"/> for a rider that moves along the path step by
    /// step and has taken <paramref name="step"/> steps so far. The items on a belt all start at
    /// the same distance and take the same steps, so they pass through the same distances: the
    /// answer for each step is remembered, with the distance it was for, and a later rider at
    /// that step and distance gets it without a look-up. A rider whose distance differs (the
    /// steps changed with the frame time or the belt's speed) is answered afresh and leaves its
    /// answer for the next one. Either way the answer is the one the look-up gives, to the bit.
    /// </summary>
    public void GetPointAndDirectionAtStep(int step, float distance, out Vector3 point, out Vector3 direction)
    {
        EnsureBuilt();
        // Past the end the answer is the end's, which costs no look-up; riders waiting there keep counting steps.
        if ((uint)step >= MaxRideSamples || !(distance < length))
        {
            LookUp(distance, out point, out direction);
            return;
        }
        if (step >= rideSamples.Length) GrowRideSamples(step, distance);
        ref var sample = ref rideSamples[step];
        if (sample.Distance == distance)
        {
            point = sample.Point;
            direction = sample.Direction;
            return;
        }
        LookUp(distance, out point, out direction);
        sample.Distance = distance;
        sample.Point = point;
        sample.Direction = direction;
    }

    /// <summary>
    /// Room for a ride to the end at the pace that brought the rider to <paramref name="distance"/>
    /// in <paramref name="step"/> steps, made at once rather than grown while riders ride.
    /// </summary>
    private void GrowRideSamples(int step, float distance)
    {
        int old = rideSamples.Length;
        double toEnd = distance > 0f ? Math.Ceiling((double)step * length / distance) + 2.0 : 0.0;
        int size = (int)Math.Min(MaxRideSamples, Math.Max(toEnd, Math.Max(step + 1.0, old * 2.0)));
        Array.Resize(ref rideSamples, size);
        rideSamples.AsSpan(old).Fill(new RideSample { Distance = float.NaN });
    }

    private void LookUp(float distance, out Vector3 point, out Vector3 direction)
    {
        Locate(distance, out int s, out float t);
        point = segments[s].Point(t);
        direction = Tangent(s, t);
    }

    /// <summary>The rotation that looks along the path at <paramref name="distance"/>, with world up as up.</summary>
    public Quaternion GetRotationAtDistance(float distance) => MathUtil.LookRotation(GetDirectionAtDistance(distance), Vector3.UnitY);

    /// <summary>Forces the next query to rebuild the table (it notices changes by itself; this is for certainty).</summary>
    public void MarkChanged()
    {
        builtCount = -1;
        stampKnown = false;
    }

    void ISceneDataCallbacks.OnBeforeSerialize()
    {
    }

    /// <summary>Loaded data with a wrong number of points fails the load rather than the first query.</summary>
    void ISceneDataCallbacks.OnAfterDeserialize()
    {
        MarkChanged();
        var problem = PointsProblem();
        if (problem is not null) throw new InvalidOperationException(problem);
    }

    /// <summary>What is wrong with <see cref="points"/>, or null when it makes a path.</summary>
    private string? PointsProblem()
    {
        if (points is null) return $"BezierPath on '{Name}': field 'points' is missing.";
        int count = points.Count;
        if (SegmentsFor(count, closed) >= 1) return null;
        string needed = closed ? "a multiple of 3, at least 3" : "3n + 1, at least 4";
        return $"BezierPath on '{Name}': field 'points' has {count} entries; anchor, control, control, anchor, … needs {needed} for a {(closed ? "closed" : "open")} path.";
    }

    private void EnsureBuilt()
    {
        var t = Transform;
        int stamp = t.PoseStamp;
        if (stampKnown && stamp == builtStamp && PointsUnchanged()) return;
        var matrix = t.LocalToWorld;
        if (!(builtMatrix == matrix && PointsUnchanged())) Build(matrix);
        builtStamp = stamp;
        stampKnown = true;
    }

    private bool PointsUnchanged()
    {
        if (points is null || builtCount != points.Count || builtClosed != closed) return false;
        var now = CollectionsMarshal.AsSpan(points);
        for (int i = 0; i < now.Length; i++)
            if (builtPoints[i] != now[i]) return false;
        return true;
    }

    private void Build(in Matrix4x4 matrix)
    {
        var problem = PointsProblem();
        if (problem is not null) throw new InvalidOperationException(problem);
        var source = points!;
        int count = source.Count;
        int n = SegmentsFor(count, closed);

        if (segments.Length < n) segments = new CubicBezier[n];
        if (table.Length < n * StepsPerSegment + 1) table = new float[n * StepsPerSegment + 1];
        for (int s = 0; s < n; s++)
        {
            int i = 3 * s;
            segments[s] = new CubicBezier(
                Vector3.Transform(source[i], matrix),
                Vector3.Transform(source[i + 1], matrix),
                Vector3.Transform(source[i + 2], matrix),
                Vector3.Transform(source[(i + 3) % count], matrix));
        }

        float total = 0f;
        table[0] = 0f;
        for (int s = 0; s < n; s++)
        {
            for (int k = 0; k < StepsPerSegment; k++)
            {
                total += segments[s].Length((float)k / StepsPerSegment, (float)(k + 1) / StepsPerSegment);
                table[s * StepsPerSegment + k + 1] = total;
            }
        }
        segmentCount = n;
        length = total;

        if (builtPoints.Length < count) builtPoints = new Vector3[count];
        source.CopyTo(builtPoints);
        builtCount = count;
        builtClosed = closed;
        builtMatrix = matrix;
        rideSamples.AsSpan().Fill(new RideSample { Distance = float.NaN });
    }

    private static int SegmentsFor(int count, bool isClosed)
    {
        if (isClosed) return count >= 3 && count % 3 == 0 ? count / 3 : 0;
        return count >= 4 && count % 3 == 1 ? (count - 1) / 3 : 0;
    }

    /// <summary>The segment and parameter at a distance along the path.</summary>
    private void Locate(float distance, out int segment, out float t)
    {
        int steps = segmentCount * StepsPerSegment;
        if (!(distance > 0f) || length <= 0f)
        {
            // Before the start, NaN, or a path with no length.
            segment = 0;
            t = 0f;
            return;
        }
        if (distance >= length)
        {
            segment = segmentCount - 1;
            t = 1f;
            return;
        }

        // The last table entry at or below the distance.
        int lo = 0, hi = steps;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[mid] <= distance) lo = mid;
            else hi = mid;
        }
        segment = lo / StepsPerSegment;
        int k = lo % StepsPerSegment;
        float t0 = (float)k / StepsPerSegment, t1 = (float)(k + 1) / StepsPerSegment;
        float wanted = distance - table[lo];
        float span = table[lo + 1] - table[lo];
        if (span <= 0f)
        {
            t = t0;
            return;
        }

        // Newton on the arc length within the step, from the linear guess; kept inside the step.
        ref readonly var curve = ref segments[segment];
        t = t0 + (t1 - t0) * (wanted / span);
        for (int i = 0; i < 4; i++)
        {
            float error = curve.Length(t0, t) - wanted;
            float speed = curve.Derivative(t).Length();
            if (speed < 1e-9f) break;
            t = Math.Clamp(t - error / speed, t0, t1);
            if (MathF.Abs(error) < 1e-5f) break;
        }
    }

    private Vector3 Tangent(int segment, float t)
    {
        ref readonly var curve = ref segments[segment];
        var d = curve.Derivative(t);
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        // A control on its anchor stops the curve for an instant; its direction then is where it goes next.
        d = curve.Point(Math.Clamp(t + 1e-3f, 0f, 1f)) - curve.Point(Math.Clamp(t - 1e-3f, 0f, 1f));
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        d = curve.P3 - curve.P0;
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        return Transform.Forward;
    }
}

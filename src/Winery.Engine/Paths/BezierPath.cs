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
    // Tables built so far: see Version.
    private int builds;

    /// <summary>The length of the whole path in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return length;
        }
    }

    /// <summary>
    /// A number that changes whenever the path's world shape may have: its points, whether it is
    /// closed, or its object's world pose. What was worked out of the path while it stands still holds.
    /// </summary>
    public int Version
    {
        get
        {
            EnsureBuilt();
            return builds;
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
        builds++;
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

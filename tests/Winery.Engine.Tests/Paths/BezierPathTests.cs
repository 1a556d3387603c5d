/*
 * Checks that a path of joined cubic curves is measured and sampled by distance along the curve.
 * MakePath and its two shape helpers build paths whose length, points and directions are known
 * from geometry, and AssertClose compares vectors within a tolerance. The point lists run anchor,
 * control, control, anchor, with neighbouring curves sharing an anchor. Later tests cover moved
 * objects, edited points, closed paths, wrong point counts and clones, where a stored measurement
 * could go stale or be shared.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Data;
using Winery.Engine.Paths;

namespace Winery.Engine.Tests.Paths;

public class BezierPathTests
{
    // Control distance that makes a cubic follow a quarter circle most closely.
    private const float Kappa = 0.5522847f;

    /// <summary>
    /// The object's name matters, as the tests for wrong counts look for it in the message. Points
    /// are set after the component is added, and a bad count comes to light at the first query.
    /// </summary>
    private static BezierPath MakePath(Runtime rt, bool closed, params Vector3[] points)
    {
        var path = rt.CreateObject("line").AddComponent<BezierPath>();
        path.points = points.ToList();
        path.closed = closed;
        return path;
    }

    /// <summary>
    /// The controls are given as fractions of the 10 m line. At one and two thirds the curve moves
    /// evenly with its parameter; other values bunch it towards one end.
    /// </summary>
    private static BezierPath Straight(Runtime rt, float firstControl = 1f / 3f, float secondControl = 2f / 3f) =>
        MakePath(rt, false, Vector3.Zero, new Vector3(10f * firstControl, 0f, 0f), new Vector3(10f * secondControl, 0f, 0f), new Vector3(10f, 0f, 0f));

    /// <summary>
    /// Runs from +X to +Z around the origin, with both controls set off along the tangents at the
    /// ends.
    /// </summary>
    private static BezierPath QuarterCircle(Runtime rt, float r) =>
        MakePath(rt, false, new Vector3(r, 0f, 0f), new Vector3(r, 0f, r * Kappa), new Vector3(r * Kappa, 0f, r), new Vector3(0f, 0f, r));

    /// <summary>
    /// Compares by distance between the two, so the tolerance is in metres for points and covers
    /// all components at once.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// With controls at 0.05 and 0.1 the middle of the parameter range lies at 10 × (0.375 × 0.05 +
    /// 0.375 × 0.1 + 0.125) = 1.81 m, not 5 m. Sampling by parameter would fail that row.
    /// </summary>
    [Theory]
    // Evenly and unevenly spaced controls: the distance is along the curve, not the parameter.
    [InlineData(1f / 3f, 2f / 3f)]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0.9f, 0.95f)]
    public void A_straight_path_is_measured_by_distance_whatever_its_controls(float c1, float c2)
    {
        var path = Straight(new Runtime(), c1, c2);
        Assert.Equal(10f, path.Length, 3);
        // 1.25 is exact in binary, so the loop reaches 10 itself and tests both ends.
        for (float d = 0f; d <= 10f; d += 1.25f)
            AssertClose(new Vector3(d, 0f, 0f), path.GetPointAtDistance(d), 0.005f);
        AssertClose(Vector3.UnitX, path.GetDirectionAtDistance(3f), 1e-4f);
    }

    /// <summary>
    /// NaN counts as the start. The direction past an end stays that of the end, so callers still
    /// get a unit vector there.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(-0.001f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(10.001f, 10f)]
    [InlineData(1e6f, 10f)]
    [InlineData(float.PositiveInfinity, 10f)]
    public void Distances_past_either_end_are_held_at_that_end(float distance, float expectedX)
    {
        var path = Straight(new Runtime());
        AssertClose(new Vector3(expectedX, 0f, 0f), path.GetPointAtDistance(distance), 1e-4f);
        AssertClose(Vector3.UnitX, path.GetDirectionAtDistance(distance), 1e-4f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    public void A_quarter_circle_is_a_quarter_of_its_circumference_long_and_stays_on_it(float r)
    {
        var path = QuarterCircle(new Runtime(), r);
        // The cubic stands in for the arc to within 0.03 % of the radius.
        Assert.InRange(path.Length, MathF.PI * r / 2f - 0.0005f * r, MathF.PI * r / 2f + 0.0005f * r);
        for (int i = 0; i <= 8; i++)
        {
            var p = path.GetPointAtDistance(path.Length * i / 8f);
            Assert.InRange(p.Length(), r * 0.9995f, r * 1.0005f);
            // Equal distances are equal angles on a circle.
            float angle = MathF.Atan2(p.Z, p.X);
            // Catches points that lie on the circle but are unevenly spread, which the radius
            // check alone would let through.
            Assert.InRange(angle, MathF.PI / 2f * i / 8f - 0.002f, MathF.PI / 2f * i / 8f + 0.002f);
        }
    }

    [Fact]
    public void Points_at_a_distance_agree_with_a_fine_measurement_to_well_under_a_centimetre()
    {
        // An S-bend over about ten metres, climbing as it goes, with very uneven controls.
        var path = MakePath(new Runtime(), false,
            Vector3.Zero, new Vector3(0.2f, 0f, 4f), new Vector3(3f, 1f, 5f), new Vector3(4f, 1f, 3f),
            new Vector3(5f, 1f, 0.5f), new Vector3(8f, 2f, 0.1f), new Vector3(9f, 2f, 3f));
        // The same seven points split into two curves, sharing the anchor (4, 1, 3). Keep both
        // lists in step, or the reference measures another path.
        var curves = new[]
        {
            (Vector3.Zero, new Vector3(0.2f, 0f, 4f), new Vector3(3f, 1f, 5f), new Vector3(4f, 1f, 3f)),
            (new Vector3(4f, 1f, 3f), new Vector3(5f, 1f, 0.5f), new Vector3(8f, 2f, 0.1f), new Vector3(9f, 2f, 3f)),
        };
        // Weights are worked out in double and narrowed at the end, so the parameter itself loses
        // nothing.
        static Vector3 Eval((Vector3 A, Vector3 B, Vector3 C, Vector3 D) c, double t)
        {
            double u = 1 - t;
            return (float)(u * u * u) * c.A + (float)(3 * u * u * t) * c.B + (float)(3 * u * t * t) * c.C + (float)(t * t * t) * c.D;
        }

        // Walk the curve in tiny steps, adding chord lengths in double precision.
        var samples = new List<(double Distance, Vector3 Point)>();
        double total = 0;
        var last = Vector3.Zero;
        foreach (var c in curves)
        {
            // Starting each curve at 0 adds no length, because its first point equals the last one
            // visited.
            for (int i = 0; i <= 100_000; i++)
            {
                var p = Eval(c, i / 100_000.0);
                total += Vector3.Distance(p, last);
                last = p;
                samples.Add((total, p));
            }
        }

        Assert.Equal(total, path.Length, 0.002);
        // The last distance stays just short of the total, so the search for a sample at or beyond
        // it finds one.
        foreach (var d in new[] { 0.3, 1.7, 4.2, 6.66, 9.1, total - 0.01 })
        {
            // Samples are about a tenth of a millimetre apart at most, so taking the first one
            // past the distance costs little of the 5 mm tolerance.
            var expected = samples.First(s => s.Distance >= d).Point;
            AssertClose(expected, path.GetPointAtDistance((float)d), 0.005f);
        }
    }

    [Fact]
    public void The_rotation_looks_along_the_tangent_and_stays_upright()
    {
        var path = QuarterCircle(new Runtime(), 5f);
        path.Transform.LocalEulerAngles = new Vector3(0f, 0f, 0f);
        for (int i = 0; i <= 4; i++)
        {
            float d = path.Length * i / 4f;
            var rotation = path.GetRotationAtDistance(d);
            var tangent = path.GetDirectionAtDistance(d);
            AssertClose(tangent, Vector3.Transform(Vector3.UnitZ, rotation), 1e-4f);
            // A level right-hand axis means no roll. The next check can ask for a nearly vertical
            // up axis because this path is flat.
            Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, rotation).Y, 4);
            Assert.True(Vector3.Transform(Vector3.UnitY, rotation).Y > 0.999f);
        }
        // Starting along +Z around the circle's first quarter: the direction at the start is +Z, at the end −X.
        AssertClose(Vector3.UnitZ, path.GetDirectionAtDistance(0f), 1e-4f);
        AssertClose(-Vector3.UnitX, path.GetDirectionAtDistance(path.Length), 1e-4f);
    }

    /// <summary>
    /// The points lie on one line rising at 45°, so the forward axis must be (0, 0.71, 0.71)
    /// anywhere along it.
    /// </summary>
    [Fact]
    public void A_climbing_path_pitches_its_rotation_up()
    {
        var path = MakePath(new Runtime(), false, Vector3.Zero, new Vector3(0f, 1f, 1f), new Vector3(0f, 2f, 2f), new Vector3(0f, 3f, 3f));
        var forward = Vector3.Transform(Vector3.UnitZ, path.GetRotationAtDistance(1f));
        AssertClose(Vector3.Normalize(new Vector3(0f, 1f, 1f)), forward, 1e-4f);
    }

    [Fact]
    public void Queries_follow_the_object_and_notice_edited_points()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("conveyor");
        var path = Straight(rt);
        path.Transform.SetParent(parent.Transform, false);
        Assert.Equal(10f, path.Length, 3);

        parent.Transform.Position = new Vector3(0f, 0f, 5f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        path.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // Length is in world units: the object's scale of 2 turns 10 m into 20.
        Assert.Equal(20f, path.Length, 2);
        // The parent's 90° yaw turns the path's +X into -Z, so its end lies at 5 - 20 = -15.
        AssertClose(new Vector3(0f, 0f, 5f - 20f), path.GetPointAtDistance(20f), 0.005f);
        AssertClose(-Vector3.UnitZ, path.GetDirectionAtDistance(1f), 1e-4f);

        // Changes entries inside the list without assigning the property, so the path must notice
        // the contents themselves. The new local length of 5 doubles to 10.
        path.points[3] = new Vector3(5f, 0f, 0f);
        path.points[2] = new Vector3(4f, 0f, 0f);
        Assert.Equal(10f, path.Length, 2);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(7.3f)]
    [InlineData(1000f)]
    public void A_point_and_direction_asked_at_once_are_the_ones_asked_apart(float distance)
    {
        var rt = new Runtime();
        var path = MakePath(rt, false,
            Vector3.Zero, new Vector3(0f, 0f, 2f), new Vector3(1f, 0f, 4f), new Vector3(3f, 0.5f, 4f),
            new Vector3(5f, 1f, 4f), new Vector3(6f, 1f, 2f), new Vector3(6f, 1f, 0f));
        path.Transform.SetPositionAndRotation(new Vector3(2f, 0f, 1f), MathUtil.Euler(0f, 30f, 0f));
        // The second round swaps in a longer path, after the object has already been moved by the
        // first.
        foreach (var points in new[] { path.points.ToList(), path.points.Select(p => p * 1.5f).ToList() })
        {
            path.points = points;
            // Asked before the separate calls, so it has to refresh the measurement itself. The
            // comparison is exact, which calls for the same arithmetic on both routes.
            path.GetPointAndDirectionAtDistance(distance, out var point, out var direction);
            Assert.Equal(path.GetPointAtDistance(distance), point);
            Assert.Equal(path.GetDirectionAtDistance(distance), direction);
            // Again after the object moved and its points changed, which both rebuild the table.
            path.Transform.Position += new Vector3(0f, 1f, 0f);
        }
    }

    [Fact]
    public void A_closed_path_returns_to_its_first_anchor_and_clamps_there()
    {
        // A square of side 4 drawn with straight segments: the last two points lead back to the start.
        var corners = new[] { Vector3.Zero, new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 4f), new Vector3(0f, 0f, 4f) };
        var points = new List<Vector3>();
        // Each corner adds itself and two controls, giving 12 points; the closing anchor is not
        // repeated.
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            points.Add(a);
            points.Add(Vector3.Lerp(a, b, 1f / 3f));
            points.Add(Vector3.Lerp(a, b, 2f / 3f));
        }
        var path = MakePath(new Runtime(), true, points.ToArray());
        Assert.Equal(4, path.SegmentCount);
        Assert.Equal(16f, path.Length, 3);
        // Three full sides make 12 m, so 14 m is half way down the last one.
        AssertClose(new Vector3(0f, 0f, 2f), path.GetPointAtDistance(14f), 0.005f);
        // Distances do not wrap: 100 m taken round the 16 m loop would land on (4, 0, 0).
        AssertClose(Vector3.Zero, path.GetPointAtDistance(100f), 1e-4f);
        AssertClose(-Vector3.UnitZ, path.GetDirectionAtDistance(100f), 1e-4f);
    }

    /// <summary>
    /// With a control on its anchor the curve's derivative is zero at that end, so the direction
    /// has to come from farther along the curve.
    /// </summary>
    [Fact]
    public void A_control_on_its_anchor_still_gives_the_direction_the_path_leaves_in()
    {
        var path = MakePath(new Runtime(), false, Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 10f));
        AssertClose(Vector3.UnitZ, path.GetDirectionAtDistance(0f), 1e-3f);
        AssertClose(Vector3.UnitZ, path.GetDirectionAtDistance(10f), 1e-3f);
        Assert.Equal(10f, path.Length, 3);
    }

    /// <summary>
    /// An open path of n curves has 3n + 1 points and a closed one 3n. So 3 and 5 fail when open, 4
    /// fails when closed, and an empty list fails either way.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(0, true)]
    [InlineData(4, true)]
    public void A_wrong_number_of_points_is_an_error_naming_the_object_and_field(int count, bool closed)
    {
        var path = MakePath(new Runtime(), closed, Enumerable.Range(0, count).Select(i => new Vector3(i, 0f, 0f)).ToArray());
        // Building the path raised nothing; the error comes when the length is asked for.
        var e = Assert.Throws<InvalidOperationException>(() => path.Length);
        Assert.Contains("'line'", e.Message);
        Assert.Contains("'points'", e.Message);
        Assert.Contains($"{count} entries", e.Message);
    }

    [Fact]
    public void Loaded_data_with_a_wrong_number_of_points_fails_when_it_arrives()
    {
        // Two points are too few for a curve. The callback is called directly, in place of a
        // loader, and must throw without waiting for a query.
        var path = MakePath(new Runtime(), false, Vector3.Zero, Vector3.UnitX);
        var e = Assert.Throws<InvalidOperationException>(() => ((ISceneDataCallbacks)path).OnAfterDeserialize());
        Assert.Contains("'points' has 2 entries", e.Message);
        path.points.Add(Vector3.UnitY);
        path.points.Add(Vector3.UnitZ);
        ((ISceneDataCallbacks)path).OnAfterDeserialize();
        // With four points the same callback passes and the path can be measured.
        Assert.True(path.Length > 0f);
    }

    [Fact]
    public void A_clone_has_its_own_points()
    {
        var rt = new Runtime();
        var path = Straight(rt);
        // Measures the path before cloning, so a clone that shared the points or the stored
        // measurement would show up below.
        _ = path.Length;
        var copy = rt.Clone(path);
        copy.points[3] = new Vector3(20f, 0f, 0f);
        Assert.Equal(10f, path.Length, 3);
        // The copy's points still run forwards along x, so its length is simply its last anchor at
        // 20 m.
        Assert.Equal(20f, copy.Length, 1);
    }
}

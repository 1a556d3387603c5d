/*
 * Pins down what the navigation queries answer on small floors whose results can be worked out by
 * hand. Each test builds its own world through NavFixture, adds floors and boxes, and then
 * queries; the first query bakes the mesh. The numbers follow from one rule: a box blocks its own
 * footprint plus its margin on each side. CalculatePath needs a full route, while
 * CalculateAgentPath may settle for a partial one.
 */
using System.Numerics;
using Winery.Engine.Navigation;

namespace Winery.Engine.Tests.Navigation;

public class PathQueryTests
{
    /// <summary>
    /// Centred on the origin, this floor reaches x = ±10 and z = ±5.
    /// </summary>
    private static readonly Vector2 Hall = new(20f, 10f);

    /// <summary>
    /// The box blocks the direct line at each yaw. At 0° it reaches z = ±3.4 with its margin, which
    /// leaves 1.6 m to the hall's edge. At 90° it still covers z = ±0.9, and both ends lie within
    /// that band.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(90f)]
    public void A_path_goes_around_a_box_and_keeps_its_margin(float yaw)
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, Hall);
        f.Box(Vector3.Zero, new Vector3(1f, 2f, 6f), yaw, margin: 0.4f);
        var from = new Vector3(-6f, 0f, 0.3f);
        var to = new Vector3(6f, 0f, -0.2f);
        var corners = new List<Vector3>();

        // At yaw 0 the tightest way round the grown box is about 14 m: 6.0 to one corner, 1.8
        // along the end and 6.2 to the goal. The straight line is just over 12 m, hence the lower
        // bound further down.
        Assert.True(f.Nav.CalculatePath(from, to, corners));

        Assert.True(corners.Count >= 3, $"expected a detour, got {corners.Count} corners");
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        Assert.Null(f.FirstCrossed(corners, grow: 0.4f));
        // Not a wander: the detour around a 6 m box from 0.3 m off its middle is well under 20 m.
        Assert.InRange(NavFixture.Length(corners), 12f, 20f);
    }

    [Fact]
    public void An_open_floor_gives_the_straight_line()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, Hall);
        var corners = new List<Vector3>();
        Assert.True(f.Nav.CalculatePath(new Vector3(-9f, 0f, -4f), new Vector3(9f, 0f, 4f), corners));
        Assert.Equal(2, corners.Count);
    }

    /// <summary>
    /// Boxes turn by any angle here, so their edges seldom line up with the cells.
    /// </summary>
    [Fact]
    public void Random_layouts_never_lead_through_a_box()
    {
        var rng = new System.Random(7);
        var corners = new List<Vector3>();
        for (int layout = 0; layout < 10; layout++)
        {
            var f = new NavFixture();
            f.Floor(new Vector3(0f, 0f, 0f), new Vector2(40f, 30f));
            for (int i = 0; i < 30; i++)
            {
                var pos = new Vector3(rng.NextSingle() * 36f - 18f, 0f, rng.NextSingle() * 26f - 13f);
                var size = new Vector3(0.5f + rng.NextSingle() * 3f, 2f, 0.5f + rng.NextSingle() * 3f);
                f.Box(pos, size, rng.NextSingle() * 360f, margin: 0.3f);
            }
            for (int q = 0; q < 20; q++)
            {
                var a = new Vector3(rng.NextSingle() * 40f - 20f, 0f, rng.NextSingle() * 30f - 15f);
                var b = new Vector3(rng.NextSingle() * 40f - 20f, 0f, rng.NextSingle() * 30f - 15f);
                // This may fail, as an end can fall inside a box or in a closed-off pocket, so the
                // crossing check applies to found paths. The agent query on the same ends must
                // give a route whatever the layout.
                if (f.Nav.CalculatePath(a, b, corners))
                    Assert.True(f.FirstCrossed(corners, grow: 0.3f) == null, $"layout {layout}, query {q}: path {string.Join(" ", corners)} crosses a box");
                // Start and goal in one region always have a route; a search that misses it reports Invalid.
                Assert.NotEqual(NavPathStatus.Invalid, f.Nav.CalculateAgentPath(a, b, corners));
                Assert.True(f.FirstCrossed(corners, grow: 0.3f) == null, $"layout {layout}, agent query {q} crosses a box");
            }
            // Forty queries share one bake because the boxes were all added before the first of
            // them.
            Assert.Equal(1, f.Nav.BakeCount);
        }
    }

    /// <summary>
    /// The wall is 12 m deep on a 10 m hall, so no gap is left at its ends. With the 0.3 m margin
    /// it blocks x from -0.55 to 0.55.
    /// </summary>
    [Fact]
    public void A_wall_across_the_floor_makes_the_far_side_unreachable()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, Hall);
        f.Box(Vector3.Zero, new Vector3(0.5f, 2f, 12f));
        // Starts with an entry, so the check for an empty list proves that a failed query clears
        // what the caller passed in.
        var corners = new List<Vector3> { Vector3.One };
        var from = new Vector3(-6f, 0f, 0f);
        var to = new Vector3(6f, 0f, 0f);

        Assert.False(f.Nav.CalculatePath(from, to, corners));
        Assert.Empty(corners);

        // An agent goes as far as it can instead: to the wall's near side, as close to the goal as it gets.
        Assert.Equal(NavPathStatus.Partial, f.Nav.CalculateAgentPath(from, to, corners));
        // The blocked strip starts at -0.55; the other limit leaves the path's end 0.25 m to fall
        // short of it.
        Assert.InRange(corners[^1].X, -0.8f, -0.55f);
        Assert.Equal(0f, corners[^1].Z, 2);
        Assert.Null(f.FirstCrossed(corners, grow: 0.3f));
    }

    /// <summary>
    /// Both points lie 20 m beyond the hall's edge, one along x and one along z. Each is tried as
    /// goal and as start.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 0f, 25f)]
    public void Ends_far_from_any_floor_give_no_path(float x, float y, float z)
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, Hall);
        var corners = new List<Vector3>();
        Assert.False(f.Nav.CalculatePath(Vector3.Zero, new Vector3(x, y, z), corners));
        Assert.False(f.Nav.CalculatePath(new Vector3(x, y, z), Vector3.Zero, corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void Without_floors_nothing_is_walkable()
    {
        var f = new NavFixture();
        var corners = new List<Vector3>();
        Assert.False(f.Nav.CalculatePath(Vector3.Zero, Vector3.One, corners));
        Assert.Equal(NavPathStatus.Invalid, f.Nav.CalculateAgentPath(Vector3.Zero, Vector3.One, corners));
        Assert.False(f.Nav.SamplePosition(Vector3.Zero, out _, 100f));
    }

    /// <summary>
    /// The expected bakes are the first query, the query after disabling, the one after enabling
    /// and the one after destroying: four in all. A query follows each change, because changes made
    /// together would share a bake.
    /// </summary>
    [Fact]
    public void The_mesh_bakes_once_and_again_only_after_an_obstacle_comes_or_goes()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, Hall);
        var wall = f.Box(Vector3.Zero, new Vector3(0.5f, 2f, 12f));
        var corners = new List<Vector3>();
        var from = new Vector3(-6f, 0f, 0f);
        var to = new Vector3(6f, 0f, 0f);
        Assert.False(f.Nav.CalculatePath(from, to, corners));
        // Frames and further queries without a change must leave the count at one.
        f.Runtime.Run(3);
        Assert.True(f.Nav.SamplePosition(from, out _, 1f));
        Assert.Equal(1, f.Nav.BakeCount);

        wall.Enabled = false;
        Assert.True(f.Nav.IsDirty);
        Assert.True(f.Nav.CalculatePath(from, to, corners));
        Assert.Equal(2, corners.Count);

        wall.Enabled = true;
        Assert.False(f.Nav.CalculatePath(from, to, corners));
        f.Runtime.Destroy(wall.SceneObject);
        // The step lets the destruction take effect before the next query.
        f.Runtime.Step(1f / 60f);
        Assert.True(f.Nav.CalculatePath(from, to, corners));
        Assert.Equal(4, f.Nav.BakeCount);
    }

    [Theory]
    // Inside: the point itself.
    [InlineData(3f, 1f, 2f, 2f, true, 3f, 2f)]
    // Above the floor by more than the distance.
    [InlineData(3f, 3f, 2f, 1.5f, false, 0f, 0f)]
    // Beyond the edge at x = 10: pulled back onto the edge when near enough.
    [InlineData(11f, 1f, 0f, 1.5f, true, 10f, 0f)]
    [InlineData(11f, 1f, 0f, 0.5f, false, 0f, 0f)]
    // Inside the box's margin (box to x = ±1, margin 0.3): pushed out to the first free cell.
    [InlineData(0.9f, 1f, 0f, 1f, true, 1.5f, 0f)]
    [InlineData(0f, 1f, 0f, 0.5f, false, 0f, 0f)]
    public void SamplePosition_finds_the_nearest_walkable_point_within_the_distance(float x, float y, float z, float maxDistance, bool found, float hx, float hz)
    {
        var f = new NavFixture();
        f.Floor(new Vector3(0f, 1f, 0f), Hall);
        f.Box(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), margin: 0.3f);

        Assert.Equal(found, f.Nav.SamplePosition(new Vector3(x, y, z), out var hit, maxDistance));
        // Rows that expect a miss carry zeros for the hit, which are not compared.
        if (!found) return;
        // One decimal is enough across the floor, where the hit may be a cell's point; the height
        // comes from the floor and is held to four.
        Assert.Equal(hx, hit.X, 1);
        Assert.Equal(1f, hit.Y, 4);
        Assert.Equal(hz, hit.Z, 1);
    }

    /// <summary>
    /// After the quarter turn the 20 m side runs along z, so the floor covers x from 3 to 7 and z
    /// from -5 to 15. Unturned, it would contain the second point and miss the first.
    /// </summary>
    [Fact]
    public void A_floor_turned_about_Y_is_walkable_along_its_turned_axes()
    {
        var f = new NavFixture();
        f.Floor(new Vector3(5f, 0f, 5f), new Vector2(20f, 4f), yawDegrees: 90f);
        Assert.True(f.Nav.SamplePosition(new Vector3(5f, 0f, 13f), out var hit, 0.01f));
        Assert.Equal(13f, hit.Z, 3);
        Assert.False(f.Nav.SamplePosition(new Vector3(13f, 0f, 5f), out _, 1f));
    }

    [Fact]
    public void Raycast_stops_at_the_margin_of_a_box()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, Hall);
        f.Box(Vector3.Zero, new Vector3(2f, 2f, 2f), margin: 0.5f);
        Assert.True(f.Nav.Raycast(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f), out var hit));
        // The margin's edge is at -1.5 (half the box plus 0.5); the ray may stop up to 0.25 m
        // before it.
        Assert.InRange(hit.X, -1.75f, -1.5f);
        // At z = 3 the ray passes clear of the blocked band, which ends at 1.5. An unblocked ray
        // returns false and hands back its end point.
        Assert.False(f.Nav.Raycast(new Vector3(-6f, 0f, 3f), new Vector3(6f, 0f, 3f), out hit));
        Assert.Equal(6f, hit.X);
    }

    /// <summary>
    /// The first two rows spoil the size of both box and floor. The third spoils the margin, which
    /// a floor does not have, so the yard is then valid and must not be expected in the log.
    /// </summary>
    [Theory]
    [InlineData(-1f, 5f, 0.3f, "size")]
    [InlineData(float.NaN, 5f, 0.3f, "size")]
    [InlineData(2f, 2f, -1f, "margin")]
    public void Bad_sizes_are_reported_with_object_and_field_and_left_out(float width, float depth, float margin, string field)
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, Hall);
        f.Box(Vector3.Zero, new Vector3(width, 1f, depth), margin: margin, name: "shelf 3");
        var floor = f.Floor(new Vector3(50f, 0f, 0f), new Vector2(width, depth));
        // Renamed after the component was added, so the message has to read the name when the mesh
        // is baked.
        floor.SceneObject.Name = "yard";

        f.Nav.Bake();

        var errors = f.Log.Errors.ToList();
        Assert.Contains(errors, e => e.Contains("'shelf 3'") && e.Contains($"'{field}'"));
        if (field == "size") Assert.Contains(errors, e => e.Contains("'yard'") && e.Contains("'size'"));
        // The bad box blocks nothing.
        Assert.True(f.Nav.SamplePosition(Vector3.Zero, out var hit, 0.01f));
        Assert.Equal(0f, hit.X, 2);
    }
}

/*
 * Checks the navigation queries for path length and for memory use. RandomPlant builds a
 * repeatable hall of boxes from a seeded generator, and GridDistance measures the shortest walk
 * over that hall's cells as a yardstick for CalculatePath. The allocation tests do warm-up work
 * first and then read how many bytes the measured calls took, so set-up must stay ahead of the
 * measurement.
 */
using System.Numerics;
using Winery.Engine.Navigation;

namespace Winery.Engine.Tests.Navigation;

/// <summary>The jump-point search against a plain Dijkstra over the same cells, and allocation per query.</summary>
public class PathQualityTests
{
    /// <summary>
    /// The same seed gives the same hall because the draws come in a fixed order: x, z, width,
    /// depth, the one-in-four choice, and a yaw when that choice is 0. Adding or moving a draw
    /// changes every later box. Centres lie within 18 by 13 m of the origin, on a floor reaching 20
    /// by 15 m.
    /// </summary>
    private static NavFixture RandomPlant(System.Random rng)
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector2(40f, 30f));
        for (int i = 0; i < 30; i++)
        {
            var pos = new Vector3(rng.NextSingle() * 36f - 18f, 0f, rng.NextSingle() * 26f - 13f);
            var size = new Vector3(0.5f + rng.NextSingle() * 4f, 2f, 0.5f + rng.NextSingle() * 4f);
            f.Box(pos, size, rng.Next(4) == 0 ? rng.NextSingle() * 90f : 0f, margin: 0.3f);
        }
        return f;
    }

    /// <summary>Shortest 8-way walk between two cells (no corner cutting), in metres; infinity when none.</summary>
    private static float GridDistance(NavGrid grid, int from, int to)
    {
        // Distances are counted in cells here and turned into metres on return.
        var dist = new float[grid.CellCount];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[from] = 0f;
        queue.Enqueue(from, 0f);
        while (queue.TryDequeue(out int c, out float d))
        {
            // A cell is queued again whenever a shorter way to it turns up, so older, longer
            // entries come out later and are dropped here.
            if (d > dist[c]) continue;
            // Step costs are positive, so the first time the goal leaves the queue its distance is
            // final.
            if (c == to) return d * grid.CellSize;
            int m = grid.MovesOf(c);
            for (int k = 0; k < 8; k++)
            {
                if ((m & (1 << k)) == 0) continue;
                // There is no bounds check: the move mask has to leave out steps that would run
                // off the grid.
                int n = c + GridPathfinder.DZ[k] * grid.Width + GridPathfinder.DX[k];
                // The first four directions are the straight ones at one cell; the other four are
                // diagonals.
                float nd = d + (k < 4 ? 1f : MathF.Sqrt(2f));
                if (nd < dist[n])
                {
                    dist[n] = nd;
                    queue.Enqueue(n, nd);
                }
            }
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void Paths_are_no_longer_than_the_shortest_walk_over_the_cells()
    {
        var rng = new System.Random(11);
        var corners = new List<Vector3>();
        int compared = 0;
        for (int layout = 0; layout < 6; layout++)
        {
            var f = RandomPlant(rng);
            var grid = f.Nav.Grid;
            for (int q = 0; q < 25; q++)
            {
                var a = new Vector3(rng.NextSingle() * 40f - 20f, 0f, rng.NextSingle() * 30f - 15f);
                var b = new Vector3(rng.NextSingle() * 40f - 20f, 0f, rng.NextSingle() * 30f - 15f);
                int ca = grid.CellAt(a.X, a.Z), cb = grid.CellAt(b.X, b.Z);
                // An end without a cell has no reference distance, so the pair is skipped.
                if (ca < 0 || cb < 0) continue;
                float reference = GridDistance(grid, ca, cb);
                bool found = f.Nav.CalculatePath(a, b, corners);
                // Checks both ways: a route must be found when the cells connect, and none when
                // they do not.
                Assert.Equal(!float.IsPositiveInfinity(reference), found);
                if (!found) continue;
                compared++;
                // The ends sit anywhere in their cells, the reference runs centre to centre.
                float slack = grid.CellSize * 1.5f;
                // An upper bound alone, since a path that cuts across cells at a free angle may be
                // shorter than the 8-way walk. Each end lies at most half a cell diagonal from its
                // centre, about 0.71 cells, so both together stay under the 1.5 cells of slack.
                Assert.True(NavFixture.Length(corners) <= reference + slack,
                    $"layout {layout}, query {q}: {NavFixture.Length(corners)} m against {reference} m over the cells");
            }
        }
        // Keeps the test from passing with hardly any comparisons; 6 layouts of 25 queries give at
        // most 150.
        Assert.True(compared > 50);
    }

    [Fact]
    public void Queries_and_walking_agents_allocate_nothing_once_warm()
    {
        var f = RandomPlant(new System.Random(3));
        var corners = new List<Vector3>(64);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 10; i++)
        {
            var obj = f.Runtime.CreateObject("worker");
            var agent = obj.AddComponent<NavAgent>();
            agent.Warp(new Vector3(-18f + i * 4f, 0f, -14f));
            agents.Add(agent);
        }
        var from = new Vector3(-19f, 0f, -14f);
        var to = new Vector3(19f, 0f, 14f);

        void Work()
        {
            f.Nav.CalculatePath(from, to, corners);
            f.Nav.SamplePosition(new Vector3(0f, 0f, 0f), out _, 3f);
            f.Nav.Raycast(from, to, out _);
            for (int i = 0; i < agents.Count; i++)
                agents[i].SetDestination(i % 2 == 0 ? to - new Vector3(i, 0f, 0f) : from + new Vector3(i, 0f, 0f));
            f.Runtime.Navigation.Step(1f / 60f);
            f.Runtime.Navigation.Step(1f / 60f);
        }

        // Warm-up rounds, so that buffers which grow on first use are not counted below.
        for (int i = 0; i < 5; i++) Work();
        long allocated = Allocations.Cleanest(() =>
        {
            for (int i = 0; i < 50; i++) Work();
        });
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void The_first_search_after_a_bake_allocates_nothing()
    {
        var from = new Vector3(-19f, 0f, -14f);
        var to = new Vector3(19f, 0f, 14f);
        var corners = new List<Vector3>(64);
        // Another world runs the same code first, so only this world's own buffers are left to count.
        RandomPlant(new System.Random(3)).Nav.CalculatePath(from, to, corners);

        var f = RandomPlant(new System.Random(3));
        // Baking here keeps the lazy bake out of the measured search.
        f.Runtime.Navigation.Bake();
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool found = f.Nav.CalculatePath(from, to, corners);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(found);
        // A straight line has two corners and would say nothing about the search's buffers.
        Assert.True(corners.Count > 2, "the walk should turn round a box, so that it needs a search");
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void Baking_again_the_same_floor_allocates_nothing()
    {
        var f = RandomPlant(new System.Random(5));
        f.Runtime.Navigation.Bake();
        f.Runtime.Navigation.Bake();
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Runtime.Navigation.Bake();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

using System.Numerics;

namespace Winery.Engine.Navigation;

/// <summary>
/// A* over the baked grid (8 directions, no corner cutting) with jump points and a binary heap, then
/// string pulling: each corner is pushed as far along the jump points as the straight line stays on
/// walkable cells. All buffers live here and are reused; a query allocates
/// nothing once they have grown to the grid.
/// </summary>
internal sealed class GridPathfinder
{
    // Directions: the four straight steps first, then the diagonals.
    public static ReadOnlySpan<sbyte> DX => [1, -1, 0, 0, 1, 1, -1, -1];
    public static ReadOnlySpan<sbyte> DZ => [0, 0, 1, -1, 1, -1, 1, -1];

    private const float Diagonal = 1.41421356f;

    // A hair over the true distance: among equal paths prefer the one heading for the goal, which
    // keeps A* from flooding open floor.
    private const float HeuristicWeight = 1.001f;

    private int gridVersion = -1;
    private int stamp;
    private int goal;
    private int[] seenStamp = Array.Empty<int>();
    private int[] closedStamp = Array.Empty<int>();
    private float[] cost = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();

    private int[] heapNode = new int[256];
    private float[] heapKey = new float[256];
    private int heapCount;

    private readonly JumpTable jumps = new();
    private int[] cells = new int[256];
    private Vector3[] waypoints = new Vector3[64];

    /// <summary>Fills <paramref name="corners"/> from start to goal; false when no route joins the two cells.</summary>
    public bool FindPath(NavGrid grid, Vector3 start, int startCell, Vector3 goal, int goalCell, List<Vector3> corners)
    {
        corners.Clear();
        if (startCell == goalCell || grid.FirstBlocked(start.X, start.Z, goal.X, goal.Z) < 0f)
        {
            corners.Add(start);
            if (Vector3.DistanceSquared(start, goal) > 1e-12f) corners.Add(goal);
            return true;
        }
        int count = Search(grid, startCell, goalCell);
        if (count == 0) return false;
        Pull(grid, start, goal, count, corners);
        return true;
    }

    /// <summary>
    /// Fits the jump table and the search buffers to a newly baked grid. The bake calls it, so
    /// the first search after it (often minutes into play, when a worker first walks round a
    /// shelf) does not allocate buffers the size of the grid mid-frame.
    /// </summary>
    public void Prepare(NavGrid grid)
    {
        if (gridVersion == grid.Version && seenStamp.Length >= grid.CellCount) return;
        gridVersion = grid.Version;
        jumps.Build(grid);
        int n = grid.CellCount;
        if (seenStamp.Length < n)
        {
            seenStamp = new int[n];
            closedStamp = new int[n];
            cost = new float[n];
            parent = new int[n];
        }
        else
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
        }
        stamp = 0;
    }

    /// <summary>
    /// A* over jump points from start to goal: runs are looked up in the jump table rather than
    /// queued cell by cell, and only cells where a run must turn enter the heap. Writes the jump
    /// points into <see cref="cells"/> and returns their count (0: no route).
    /// </summary>
    private int Search(NavGrid grid, int startCell, int goalCell)
    {
        Prepare(grid);
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        int w = grid.Width;
        int gx = goalCell % w, gz = goalCell / w;
        goal = goalCell;
        heapCount = 0;
        seenStamp[startCell] = stamp;
        cost[startCell] = 0f;
        parent[startCell] = -1;
        Push(startCell, Heuristic(startCell % w, startCell / w, gx, gz));
        bool found = false;
        var dx = DX;
        var dz = DZ;
        while (heapCount > 0)
        {
            int c = Pop();
            if (closedStamp[c] == stamp) continue;
            closedStamp[c] = stamp;
            if (c == goalCell)
            {
                found = true;
                break;
            }
            int cx = c % w, cz = c / w;
            int dirs = Successors(grid, c, cx, cz);
            float gc = cost[c];
            for (int k = 0; k < 8; k++)
            {
                if ((dirs & (1 << k)) == 0) continue;
                int n = Next(c, cx, cz, k, gx, gz, w, out float step);
                if (n < 0 || closedStamp[n] == stamp) continue;
                int nx = n % w, nz = n / w;
                float g = gc + step;
                if (seenStamp[n] == stamp && g >= cost[n]) continue;
                seenStamp[n] = stamp;
                cost[n] = g;
                parent[n] = c;
                Push(n, g + Heuristic(nx, nz, gx, gz));
            }
        }
        if (!found) return 0;

        int len = 0;
        for (int c = goalCell; c >= 0; c = parent[c]) len++;
        if (cells.Length < len) cells = new int[Math.Max(len, cells.Length * 2)];
        int i = len;
        for (int c = goalCell; c >= 0; c = parent[c]) cells[--i] = c;
        return len;
    }

    /// <summary>The directions worth following from a jump point, given the direction it was reached in.</summary>
    private int Successors(NavGrid grid, int c, int x, int z)
    {
        int p = parent[c];
        if (p < 0) return grid.MovesOf(c);
        int w = grid.Width;
        int sx = Math.Sign(x - p % w), sz = Math.Sign(z - p / w);
        int dirs = 0;
        if (sx != 0 && sz != 0)
        {
            bool side = grid.IsWalkable(x + sx, z), up = grid.IsWalkable(x, z + sz);
            if (side) dirs |= Bit(sx, 0);
            if (up) dirs |= Bit(0, sz);
            if (side && up && grid.IsWalkable(x + sx, z + sz)) dirs |= Bit(sx, sz);
        }
        else if (sx != 0)
        {
            bool next = grid.IsWalkable(x + sx, z), top = grid.IsWalkable(x, z + 1), bottom = grid.IsWalkable(x, z - 1);
            if (next)
            {
                dirs |= Bit(sx, 0);
                if (top && grid.IsWalkable(x + sx, z + 1)) dirs |= Bit(sx, 1);
                if (bottom && grid.IsWalkable(x + sx, z - 1)) dirs |= Bit(sx, -1);
            }
            if (top) dirs |= Bit(0, 1);
            if (bottom) dirs |= Bit(0, -1);
        }
        else
        {
            bool next = grid.IsWalkable(x, z + sz), right = grid.IsWalkable(x + 1, z), left = grid.IsWalkable(x - 1, z);
            if (next)
            {
                dirs |= Bit(0, sz);
                if (right && grid.IsWalkable(x + 1, z + sz)) dirs |= Bit(1, sz);
                if (left && grid.IsWalkable(x - 1, z + sz)) dirs |= Bit(-1, sz);
            }
            if (right) dirs |= Bit(1, 0);
            if (left) dirs |= Bit(-1, 0);
        }
        return dirs;
    }

    /// <summary>
    /// The next node from cell c in direction k: the goal when the run passes it, the cell where a
    /// diagonal run crosses the goal's row or column (so the straight run from there can find it),
    /// the run's jump point, or -1 at a wall.
    /// </summary>
    private int Next(int c, int x, int z, int k, int gx, int gz, int w, out float step)
    {
        int sx = DX[k], sz = DZ[k];
        int s = jumps.Get(c, k);
        int reach = s > 0 ? s : -s;
        if (sx == 0 || sz == 0)
        {
            step = 0f;
            int along = sx != 0 ? (gx - x) * sx : (gz - z) * sz;
            bool onRay = sx != 0 ? gz == z : gx == x;
            if (onRay && along > 0 && along <= reach)
            {
                step = along;
                return goal;
            }
            if (s <= 0) return -1;
            step = s;
            return c + s * (sz * w + sx);
        }
        int ax = (gx - x) * sx, az = (gz - z) * sz;
        if (ax > 0 && az > 0)
        {
            int m = Math.Min(ax, az);
            if (m <= reach)
            {
                step = m * Diagonal;
                return c + m * (sz * w + sx);
            }
        }
        step = s * Diagonal;
        if (s <= 0) return -1;
        return c + s * (sz * w + sx);
    }

    private static int Bit(int sx, int sz) => 1 << JumpTable.Direction(sx, sz);

    private static float Octile(int ddx, int ddz)
    {
        int ax = Math.Abs(ddx), az = Math.Abs(ddz);
        int lo = Math.Min(ax, az), hi = Math.Max(ax, az);
        return hi - lo + lo * Diagonal;
    }

    private static float Heuristic(int x, int z, int gx, int gz) => Octile(x - gx, z - gz) * HeuristicWeight;

    private void Pull(NavGrid grid, Vector3 start, Vector3 goal, int count, List<Vector3> corners)
    {
        // Way points: the jump points' centres (the start cell first, the goal cell last) and the goal.
        // Jump points are joined by straight or diagonal runs of walkable cells, so neighbours in this
        // list always see each other and the greedy pass below always makes progress.
        int n = 0;
        EnsureWaypoints(count + 2);
        for (int i = 0; i < count; i++) waypoints[n++] = grid.CellCenter(cells[i]);
        waypoints[n++] = goal;

        int last = n - 1;
        var cur = start;
        corners.Add(start);
        int next = 0;
        while (true)
        {
            int j = next;
            if (Visible(grid, cur, waypoints[last])) j = last;
            else
            {
                while (j + 1 < last && Visible(grid, cur, waypoints[j + 1])) j++;
            }
            var p = waypoints[j];
            if (Vector3.DistanceSquared(p, cur) > 1e-12f) corners.Add(p);
            if (j == last) break;
            cur = p;
            next = j + 1;
        }
    }

    private static bool Visible(NavGrid grid, Vector3 a, Vector3 b) => grid.FirstBlocked(a.X, a.Z, b.X, b.Z) < 0f;

    private void EnsureWaypoints(int n)
    {
        if (waypoints.Length < n) waypoints = new Vector3[Math.Max(n, waypoints.Length * 2)];
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNode.Length)
        {
            Array.Resize(ref heapNode, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapNode[i] = heapNode[p];
            heapKey[i] = heapKey[p];
            i = p;
        }
        heapNode[i] = node;
        heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heapNode[0];
        int last = --heapCount;
        if (last == 0) return top;
        int node = heapNode[last];
        float key = heapKey[last];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= last) break;
            int r = l + 1;
            int s = r < last && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[s] >= key) break;
            heapNode[i] = heapNode[s];
            heapKey[i] = heapKey[s];
            i = s;
        }
        heapNode[i] = node;
        heapKey[i] = key;
        return top;
    }
}

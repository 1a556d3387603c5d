namespace Winery.Engine.Navigation;

/// <summary>
/// For every cell and each of the eight directions, how far a run goes before it must stop: a
/// positive n means a jump point n steps away (a cell where the run has to branch), zero or a
/// negative -n means a wall after n free steps. Built once per bake, so that a search never scans
/// a run cell by cell.
/// </summary>
internal sealed class JumpTable
{
    private int[] steps = Array.Empty<int>();
    private int width;

    public int Get(int cell, int direction) => steps[cell * 8 + direction];

    public void Build(NavGrid grid)
    {
        width = grid.Width;
        int depth = grid.Depth;
        int n = grid.CellCount * 8;
        if (steps.Length < n) steps = new int[n];
        var dx = GridPathfinder.DX;
        var dz = GridPathfinder.DZ;
        // Straight directions first: a diagonal cell is a jump point when one of its straight runs meets one.
        for (int k = 0; k < 8; k++)
        {
            int sx = dx[k], sz = dz[k];
            // Walk against the direction so that the next cell along it is already done.
            int x0 = sx > 0 ? width - 1 : 0, x1 = sx > 0 ? -1 : width, xs = sx > 0 ? -1 : 1;
            int z0 = sz > 0 ? depth - 1 : 0, z1 = sz > 0 ? -1 : depth, zs = sz > 0 ? -1 : 1;
            for (int z = z0; z != z1; z += zs)
            {
                for (int x = x0; x != x1; x += xs)
                {
                    int c = z * width + x;
                    steps[c * 8 + k] = StepsFrom(grid, x, z, sx, sz, k);
                }
            }
        }
    }

    private int StepsFrom(NavGrid grid, int x, int z, int sx, int sz, int k)
    {
        int nx = x + sx, nz = z + sz;
        if (!grid.IsWalkable(nx, nz)) return 0;
        if (sx != 0 && sz != 0 && (!grid.IsWalkable(nx, z) || !grid.IsWalkable(x, nz))) return 0;
        if (IsJumpPoint(grid, nx, nz, sx, sz)) return 1;
        int next = steps[(nz * width + nx) * 8 + k];
        return next > 0 ? next + 1 : next - 1;
    }

    private bool IsJumpPoint(NavGrid grid, int x, int z, int sx, int sz)
    {
        if (sx != 0 && sz != 0)
        {
            int c = z * width + x;
            return steps[c * 8 + Direction(sx, 0)] > 0 || steps[c * 8 + Direction(0, sz)] > 0;
        }
        // A straight run stops where a side opens that was closed one cell back.
        if (sx != 0)
            return (grid.IsWalkable(x, z + 1) && !grid.IsWalkable(x - sx, z + 1)) ||
                   (grid.IsWalkable(x, z - 1) && !grid.IsWalkable(x - sx, z - 1));
        return (grid.IsWalkable(x + 1, z) && !grid.IsWalkable(x + 1, z - sz)) ||
               (grid.IsWalkable(x - 1, z) && !grid.IsWalkable(x - 1, z - sz));
    }

    /// <summary>The index of direction (sx, sz) in <see cref="GridPathfinder.DX"/> / <see cref="GridPathfinder.DZ"/>.</summary>
    public static int Direction(int sx, int sz) =>
        sz == 0 ? (sx > 0 ? 0 : 1) : sx == 0 ? (sz > 0 ? 2 : 3) : 4 + (sx < 0 ? 2 : 0) + (sz < 0 ? 1 : 0);
}

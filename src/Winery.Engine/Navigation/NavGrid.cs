using System.Numerics;
using Winery.Engine.Logging;

namespace Winery.Engine.Navigation;

/// <summary>
/// The baked walkable ground: a grid of square cells on the XZ plane. A cell is walkable when its
/// centre lies on a floor and its square touches no obstacle (inflated by the obstacle's margin),
/// so a segment that crosses only walkable cells keeps clear of every obstacle. Walkable cells carry
/// the height of their floor and the id of their connected region, which answers "can I get there
/// at all" before any search.
/// </summary>
internal sealed class NavGrid
{
    public const int Blocked = -1;

    // A bad floor size must not take the process down: above this the cells grow instead.
    private const int MaxCells = 4_000_000;

    private int[] region = Array.Empty<int>();
    private float[] height = Array.Empty<float>();
    private byte[] moves = Array.Empty<byte>();
    // The region flood fill's queue, kept for the next bake: an upgraded machine bakes again mid-play.
    private int[] fillQueue = Array.Empty<int>();
    private readonly List<GroundRect> floorRects = new();

    public float CellSize { get; private set; } = 0.25f;
    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }
    public int Width { get; private set; }
    public int Depth { get; private set; }
    public int CellCount => Width * Depth;
    public int WalkableCount { get; private set; }

    /// <summary>Bumped by every bake, so that search buffers know to resize.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => WalkableCount == 0;

    public int RegionOf(int cell) => region[cell];

    public float HeightOf(int cell) => height[cell];

    /// <summary>Bit k set: the step in direction k (<see cref="GridPathfinder"/>'s table) is allowed from this cell.</summary>
    public int MovesOf(int cell) => moves[cell];

    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && region[z * Width + x] >= 0;

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);

    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    /// <summary>The walkable cell under a point, or -1.</summary>
    public int CellAt(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        return IsWalkable(cx, cz) ? cz * Width + cx : -1;
    }

    public Vector3 CellCenter(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, height[cell], OriginZ + (z + 0.5f) * CellSize);
    }

    public void Bake(List<NavMeshFloor> floors, List<NavMeshObstacle> obstacles, float cellSize, Log log)
    {
        Version++;
        floorRects.Clear();
        foreach (var f in floors)
        {
            if (GroundRect.TryFromFloor(f, out var r, log)) floorRects.Add(r);
        }
        if (floorRects.Count == 0)
        {
            Resize(0, 0);
            OriginX = OriginZ = 0f;
            WalkableCount = 0;
            return;
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var r in floorRects)
        {
            r.Extents(out float ex, out float ez);
            minX = MathF.Min(minX, r.CenterX - ex);
            maxX = MathF.Max(maxX, r.CenterX + ex);
            minZ = MathF.Min(minZ, r.CenterZ - ez);
            maxZ = MathF.Max(maxZ, r.CenterZ + ez);
        }
        if (CellsAcross(minX, maxX, cellSize) * CellsAcross(minZ, maxZ, cellSize) > MaxCells)
        {
            // The size that fits the area first; a long, thin floor needs larger cells still, as
            // each side counts at least one cell. Counted in doubles: the spans may not fit an int.
            double area = ((double)maxX - minX) * ((double)maxZ - minZ);
            float grown = MathF.Max(cellSize, (float)Math.Sqrt(area / MaxCells) * 1.01f);
            while (float.IsFinite(grown) && CellsAcross(minX, maxX, grown) * CellsAcross(minZ, maxZ, grown) > MaxCells) grown *= 2f;
            if (!float.IsFinite(grown))
            {
                log.Error($"Navigation: the floors span {(double)maxX - minX:0.###e0} by {(double)maxZ - minZ:0.###e0} m, more than any mesh can cover; no mesh is baked.");
                Resize(0, 0);
                OriginX = OriginZ = 0f;
                WalkableCount = 0;
                return;
            }
            log.Error($"Navigation: the floors cover {area:0.###e0} m², too much for {cellSize} m cells; baking with {grown:0.###} m cells.");
            cellSize = grown;
        }
        CellSize = cellSize;
        OriginX = MathF.Floor(minX / cellSize) * cellSize;
        OriginZ = MathF.Floor(minZ / cellSize) * cellSize;
        Resize((int)CellsAcross(minX, maxX, cellSize), (int)CellsAcross(minZ, maxZ, cellSize));

        Array.Fill(region, Blocked, 0, CellCount);
        foreach (var r in floorRects) RasteriseFloor(r);
        foreach (var o in obstacles)
        {
            if (GroundRect.TryFromObstacle(o, out var r, log)) RasteriseObstacle(r);
        }
        LabelRegions();
    }

    /// <summary>Cells along one axis from the grid's origin (<paramref name="min"/> floored to a cell) to <paramref name="max"/>; at least one.</summary>
    private static double CellsAcross(float min, float max, float cellSize)
    {
        float origin = MathF.Floor(min / cellSize) * cellSize;
        return Math.Max(1.0, Math.Ceiling(((double)max - origin) / cellSize));
    }

    private void Resize(int width, int depth)
    {
        Width = width;
        Depth = depth;
        int n = width * depth;
        if (region.Length < n)
        {
            region = new int[n];
            height = new float[n];
            moves = new byte[n];
        }
    }

    private void CellRange(in GroundRect r, float pad, out int x0, out int x1, out int z0, out int z1)
    {
        r.Extents(out float ex, out float ez);
        x0 = Math.Max(0, CellX(r.CenterX - ex - pad));
        x1 = Math.Min(Width - 1, CellX(r.CenterX + ex + pad));
        z0 = Math.Max(0, CellZ(r.CenterZ - ez - pad));
        z1 = Math.Min(Depth - 1, CellZ(r.CenterZ + ez + pad));
    }

    private void RasteriseFloor(in GroundRect r)
    {
        CellRange(r, 0f, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float pz = OriginZ + (z + 0.5f) * CellSize;
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                // Where floors overlap, the first one's height wins.
                if (region[i] != Blocked) continue;
                float px = OriginX + (x + 0.5f) * CellSize;
                if (!r.Contains(px, pz, 0f, 0f)) continue;
                region[i] = 0;
                height[i] = r.Height;
            }
        }
    }

    private void RasteriseObstacle(in GroundRect r)
    {
        float h = CellSize * 0.5f;
        // The cell square's half extent along each of the box's axes: testing the centre against the
        // box grown by it is the separating-axis test on the box's axes, which never misses a touch.
        float padU = h * (MathF.Abs(r.UX) + MathF.Abs(r.UZ));
        float padV = h * (MathF.Abs(r.VX) + MathF.Abs(r.VZ));
        CellRange(r, CellSize, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float pz = OriginZ + (z + 0.5f) * CellSize;
            for (int x = x0; x <= x1; x++)
            {
                float px = OriginX + (x + 0.5f) * CellSize;
                if (r.Contains(px, pz, padU, padV)) region[z * Width + x] = Blocked;
            }
        }
    }

    private void LabelRegions()
    {
        int n = CellCount;
        for (int i = 0; i < n; i++)
        {
            int m = 0;
            if (region[i] != Blocked)
            {
                for (int k = 0; k < 8; k++)
                    if (CanStep(i % Width, i / Width, k)) m |= 1 << k;
            }
            moves[i] = (byte)m;
        }
        for (int i = 0; i < n; i++)
            if (region[i] != Blocked) region[i] = int.MaxValue;
        if (fillQueue.Length < n) fillQueue = new int[n];
        var queue = fillQueue;
        int next = 0, walkable = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (region[seed] != int.MaxValue) continue;
            int id = next++;
            int head = 0, tail = 0;
            region[seed] = id;
            queue[tail++] = seed;
            while (head < tail)
            {
                int c = queue[head++];
                walkable++;
                int m = moves[c];
                for (int k = 0; k < 8; k++)
                {
                    if ((m & (1 << k)) == 0) continue;
                    int ni = c + GridPathfinder.DZ[k] * Width + GridPathfinder.DX[k];
                    if (region[ni] != int.MaxValue) continue;
                    region[ni] = id;
                    queue[tail++] = ni;
                }
            }
        }
        WalkableCount = walkable;
    }

    /// <summary>Whether a move in direction <paramref name="k"/> is allowed; diagonals may not cut a corner.</summary>
    private bool CanStep(int x, int z, int k)
    {
        int dx = GridPathfinder.DX[k], dz = GridPathfinder.DZ[k];
        if (!IsWalkable(x + dx, z + dz)) return false;
        return dx == 0 || dz == 0 || (IsWalkable(x + dx, z) && IsWalkable(x, z + dz));
    }

    /// <summary>
    /// Walks the cells under the segment a→b (XZ only). Returns the fraction along it where the first
    /// unwalkable cell starts, or -1 when the whole segment is on walkable cells. A segment that passes
    /// exactly through a cell corner needs both cells beside the corner, as a diagonal step does.
    /// </summary>
    public float FirstBlocked(float ax, float az, float bx, float bz)
    {
        float cs = CellSize;
        float gax = (ax - OriginX) / cs, gaz = (az - OriginZ) / cs;
        float gbx = (bx - OriginX) / cs, gbz = (bz - OriginZ) / cs;
        int ix = (int)MathF.Floor(gax), iz = (int)MathF.Floor(gaz);
        int ex = (int)MathF.Floor(gbx), ez = (int)MathF.Floor(gbz);
        if (!IsWalkable(ix, iz)) return 0f;
        float dx = gbx - gax, dz = gbz - gaz;
        int sx = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (ix + 1 - gax) * tdx : sx < 0 ? (gax - ix) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (iz + 1 - gaz) * tdz : sz < 0 ? (gaz - iz) * tdz : float.PositiveInfinity;
        const float Tie = 1e-6f;
        int guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            float t;
            if (tmx < tmz - Tie)
            {
                t = tmx;
                if (t > 1f) break;
                ix += sx;
                tmx += tdx;
            }
            else if (tmz < tmx - Tie)
            {
                t = tmz;
                if (t > 1f) break;
                iz += sz;
                tmz += tdz;
            }
            else
            {
                t = tmx;
                if (t > 1f) break;
                if (!IsWalkable(ix + sx, iz) || !IsWalkable(ix, iz + sz)) return t;
                ix += sx;
                iz += sz;
                tmx += tdx;
                tmz += tdz;
            }
            if (!IsWalkable(ix, iz)) return t;
        }
        return -1f;
    }

    /// <summary>
    /// The walkable point nearest to (x, y, z) within <paramref name="maxDistance"/> (3D, with the
    /// floor's height), optionally only in one region. Rings of cells grow outwards until no
    /// nearer cell can be left.
    /// </summary>
    public bool Nearest(Vector3 p, float maxDistance, int onlyRegion, out Vector3 hit, out int hitCell)
    {
        hit = default;
        hitCell = -1;
        if (IsEmpty || !(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Z)) return false;
        float cs = CellSize;
        int own = CellAt(p.X, p.Z);
        // Standing on the mesh: the point itself, unless a cell beside it could be nearer in height.
        if (own >= 0 && (onlyRegion < 0 || region[own] == onlyRegion))
        {
            float dy = MathF.Abs(height[own] - p.Y);
            if (dy <= maxDistance && dy <= cs * 0.5f)
            {
                hit = new Vector3(p.X, height[own], p.Z);
                hitCell = own;
                return true;
            }
        }
        float gx = (p.X - OriginX) / cs, gz = (p.Z - OriginZ) / cs;
        // Far outside the grid the cell index would overflow; clamp the point to just outside.
        gx = Math.Clamp(gx, -2f, Width + 2f);
        gz = Math.Clamp(gz, -2f, Depth + 2f);
        int cx = (int)MathF.Floor(gx), cz = (int)MathF.Floor(gz);
        float best = maxDistance * maxDistance;
        bool found = false;
        int maxR = Math.Max(Width, Depth) + 4;
        float reach = maxDistance / cs + 2f;
        if (reach < maxR) maxR = (int)reach;
        for (int r = 0; r <= maxR; r++)
        {
            float lower = (r - 1) * cs;
            if (found && lower > 0f && lower * lower > best) break;
            int z0 = cz - r, z1 = cz + r, x0 = cx - r, x1 = cx + r;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, Depth - 1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int step = edgeRow ? 1 : Math.Max(1, x1 - x0);
                for (int x = x0; x <= x1; x += step)
                {
                    if ((uint)x >= (uint)Width) continue;
                    int i = z * Width + x;
                    int reg = region[i];
                    if (reg < 0 || (onlyRegion >= 0 && reg != onlyRegion)) continue;
                    // The nearest point of the cell's square, kept a hair inside so that it is on the cell.
                    float inset = cs * 1e-3f;
                    float minX = OriginX + x * cs, minZ = OriginZ + z * cs;
                    float qx = Math.Clamp(p.X, minX + inset, minX + cs - inset);
                    float qz = Math.Clamp(p.Z, minZ + inset, minZ + cs - inset);
                    float qy = height[i];
                    float d2 = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z) + (qy - p.Y) * (qy - p.Y);
                    if (d2 <= best && (!found || d2 < best || i < hitCell))
                    {
                        best = d2;
                        found = true;
                        hit = new Vector3(qx, qy, qz);
                        hitCell = i;
                    }
                }
            }
        }
        return found;
    }
}

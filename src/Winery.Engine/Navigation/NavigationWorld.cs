using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Navigation;

/// <summary>
/// The navigation mesh and the agents that walk it. The mesh is a grid baked from the enabled
/// <see cref="NavMeshFloor"/>s and <see cref="NavMeshObstacle"/>s; enabling, disabling, creating or
/// destroying one marks it stale, and the next query or frame bakes it again, so a freshly loaded
/// scene bakes once. Moving a floor or obstacle, or changing its fields, is not noticed: call
/// <see cref="Bake"/> (or <see cref="MarkDirty"/>) after doing that.
/// </summary>
public sealed class NavigationWorld
{
    private readonly Runtime runtime;
    private readonly List<NavMeshFloor> floors = new();
    private readonly List<NavMeshObstacle> obstacles = new();
    private readonly List<NavAgent> agents = new();
    private readonly NavGrid grid = new();
    private readonly GridPathfinder pathfinder = new();
    private bool dirty = true;
    private float cellSize = 0.25f;

    internal NavigationWorld(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Side of a grid cell in metres (0.05 to 2). Changing it re-bakes at the next query.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 2f) : 0.25f;
            if (v == cellSize) return;
            cellSize = v;
            dirty = true;
        }
    }

    /// <summary>How far <see cref="CalculatePath"/> looks for walkable ground around its two ends, in metres.</summary>
    public float MaxSnapDistance { get; set; } = 2f;

    /// <summary>How many times the mesh was baked; a loaded scene bakes once.</summary>
    public int BakeCount { get; private set; }

    /// <summary>Walkable cells of the current mesh (bakes first if it is stale).</summary>
    public int WalkableCellCount
    {
        get
        {
            EnsureBaked();
            return grid.WalkableCount;
        }
    }

    /// <summary>Whether the mesh will be baked again before its next use.</summary>
    public bool IsDirty => dirty;

    /// <summary>Enabled agents, walked each frame in the order they were enabled.</summary>
    public int AgentCount => agents.Count;

    /// <summary>Marks the mesh stale; it is baked again at the next query or frame.</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>Bakes the mesh now from the enabled floors and obstacles.</summary>
    public void Bake()
    {
        grid.Bake(floors, obstacles, cellSize, runtime.Log);
        pathfinder.Prepare(grid);
        dirty = false;
        BakeCount++;
    }

    /// <summary>The baked grid, read-only, for drawing it.</summary>
    public NavMeshView Mesh => new(Grid);

    /// <summary>The baked grid, for tests that check the search against a plain one.</summary>
    internal NavGrid Grid
    {
        get
        {
            EnsureBaked();
            return grid;
        }
    }

    private void EnsureBaked()
    {
        if (dirty) Bake();
    }

    /// <summary>
    /// The corners of the shortest walk from <paramref name="from"/> to <paramref name="to"/> into
    /// <paramref name="corners"/> (cleared first; the first corner is the start, the last the end).
    /// Both ends move to the nearest walkable point within <see cref="MaxSnapDistance"/>. False, with
    /// no corners, when either end has no walkable ground that near or no walk joins them.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        EnsureBaked();
        float snap = MathF.Max(0f, MaxSnapDistance);
        if (!grid.Nearest(from, snap, -1, out var start, out int startCell)) return false;
        if (!grid.Nearest(to, snap, -1, out var goal, out int goalCell)) return false;
        if (grid.RegionOf(startCell) != grid.RegionOf(goalCell)) return false;
        return pathfinder.FindPath(grid, start, startCell, goal, goalCell, corners);
    }

    /// <summary>
    /// The path an agent takes: from the walkable point nearest to <paramref name="from"/> to the
    /// walkable point nearest to <paramref name="to"/>, however far; when that point cannot be
    /// reached, to the reachable point nearest to it (<see cref="NavPathStatus.Partial"/>).
    /// </summary>
    public NavPathStatus CalculateAgentPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        EnsureBaked();
        if (!grid.Nearest(from, float.PositiveInfinity, -1, out var start, out int startCell)) return NavPathStatus.Invalid;
        int region = grid.RegionOf(startCell);
        grid.Nearest(to, float.PositiveInfinity, -1, out var goal, out int goalCell);
        var status = NavPathStatus.Complete;
        if (grid.RegionOf(goalCell) != region)
        {
            grid.Nearest(to, float.PositiveInfinity, region, out goal, out goalCell);
            status = NavPathStatus.Partial;
        }
        return pathfinder.FindPath(grid, start, startCell, goal, goalCell, corners) ? status : NavPathStatus.Invalid;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>, if one lies within <paramref name="maxDistance"/> metres.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 hit, float maxDistance)
    {
        EnsureBaked();
        return grid.Nearest(point, maxDistance, -1, out hit, out _);
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the ground;
    /// true when it leaves walkable ground, with <paramref name="hit"/> where it does (else the end).
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        EnsureBaked();
        float t = grid.FirstBlocked(from.X, from.Z, to.X, to.Z);
        if (t < 0f)
        {
            hit = to;
            return false;
        }
        hit = Vector3.Lerp(from, to, t);
        return true;
    }

    internal void AddFloor(NavMeshFloor floor)
    {
        floors.Add(floor);
        dirty = true;
    }

    internal void RemoveFloor(NavMeshFloor floor)
    {
        if (floors.Remove(floor)) dirty = true;
    }

    internal void AddObstacle(NavMeshObstacle obstacle)
    {
        obstacles.Add(obstacle);
        dirty = true;
    }

    internal void RemoveObstacle(NavMeshObstacle obstacle)
    {
        if (obstacles.Remove(obstacle)) dirty = true;
    }

    /// <summary>The frame's navigation step: compute pending paths, move agents.</summary>
    internal void Step(float deltaTime)
    {
        if (agents.Count == 0) return;
        EnsureBaked();
        for (int i = 0; i < agents.Count; i++) agents[i].Advance(this, deltaTime);
    }

    internal void AddAgent(NavAgent agent) => agents.Add(agent);

    internal void RemoveAgent(NavAgent agent) => agents.Remove(agent);
}

namespace Winery.Engine.Navigation;

/// <summary>
/// A read-only look at the baked walkable grid, for tools that draw it (the debug overlay). Cells
/// are squares of <see cref="CellSize"/> metres from (<see cref="OriginX"/>, <see cref="OriginZ"/>),
/// <see cref="Width"/> along x and <see cref="Depth"/> along z.
/// </summary>
public readonly struct NavMeshView
{
    private readonly NavGrid grid;

    internal NavMeshView(NavGrid grid)
    {
        this.grid = grid;
    }

    public bool IsEmpty => grid.IsEmpty;

    public float CellSize => grid.CellSize;

    public float OriginX => grid.OriginX;

    public float OriginZ => grid.OriginZ;

    public int Width => grid.Width;

    public int Depth => grid.Depth;

    /// <summary>False outside the grid as well as on blocked cells.</summary>
    public bool IsWalkable(int x, int z) => grid.IsWalkable(x, z);

    /// <summary>The floor's height at a cell inside the grid.</summary>
    public float HeightAt(int x, int z) => grid.HeightOf(z * grid.Width + x);
}

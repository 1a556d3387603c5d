using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Navigation;

namespace Winery.Engine.Cameras;

/// <summary>
/// A walkable floor's rectangle in the world, read as the navigation mesh reads a
/// <see cref="NavMeshFloor"/>: flat at its object's height, turned about Y only.
/// </summary>
public readonly struct FloorRect
{
    private readonly GroundRect rect;

    private FloorRect(in GroundRect rect) => this.rect = rect;

    public float Height => rect.Height;

    public Vector3 Center => new(rect.CenterX, rect.Height, rect.CenterZ);

    /// <summary>Corner 0 to 3, in order round the rectangle.</summary>
    public Vector3 Corner(int index)
    {
        float u = index is 1 or 2 ? rect.HalfU : -rect.HalfU;
        float v = index >= 2 ? rect.HalfV : -rect.HalfV;
        return new Vector3(rect.CenterX + rect.UX * u + rect.VX * v, rect.Height, rect.CenterZ + rect.UZ * u + rect.VZ * v);
    }

    /// <summary>Whether the point (x, z) is on the rectangle, edges included.</summary>
    public bool Contains(float x, float z) => rect.Contains(x, z, 0f, 0f);

    /// <summary>The floor's rectangle; false for a floor with no area (the mesh's bake reports it).</summary>
    public static bool TryFrom(NavMeshFloor floor, out FloorRect floorRect)
    {
        ArgumentNullException.ThrowIfNull(floor);
        bool ok = GroundRect.TryFromFloor(floor, out var r);
        floorRect = new FloorRect(r);
        return ok;
    }
}

/// <summary>
/// The plant's floor as a camera sees it: the rectangles of a scene's enabled floors, the box
/// around them, and how much of a view they cover.
/// </summary>
public static class FloorArea
{
    /// <summary>Samples along the screen's longer side when measuring coverage: fine enough for a fraction to ±0.5 %.</summary>
    public const int DefaultSamples = 400;

    /// <summary>Fills <paramref name="into"/> with the rectangles of the enabled floors on active objects, in scene order.</summary>
    public static void Collect(Runtime runtime, List<FloorRect> into)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var floor in runtime.Scene.FindAll<NavMeshFloor>())
            if (FloorRect.TryFrom(floor, out var rect)) into.Add(rect);
    }

    /// <summary>The world-axis rectangle around every floor: x is world x, y is world z. False when there is no floor.</summary>
    public static bool TryGetBounds(IReadOnlyList<FloorRect> floors, out Vector2 min, out Vector2 max)
    {
        ArgumentNullException.ThrowIfNull(floors);
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < floors.Count; i++)
        {
            for (int c = 0; c < 4; c++)
            {
                var p = floors[i].Corner(c);
                var xz = new Vector2(p.X, p.Z);
                min = Vector2.Min(min, xz);
                max = Vector2.Max(max, xz);
            }
        }
        return floors.Count > 0;
    }

    /// <summary>
    /// The share (0 to 1) of the screen where the floor shows: rays through a grid of screen
    /// points, <paramref name="samples"/> along the longer side, that meet a floor. Overlapping
    /// floors count once, and what is behind the camera or off the screen not at all.
    /// </summary>
    public static double Coverage(in CameraView view, IReadOnlyList<FloorRect> floors, int samples = DefaultSamples)
    {
        ArgumentNullException.ThrowIfNull(floors);
        float step = (float)Math.Max(view.ScreenWidth, view.ScreenHeight) / Math.Max(1, samples);
        int columns = Math.Max(1, (int)MathF.Round(view.ScreenWidth / step));
        int rows = Math.Max(1, (int)MathF.Round(view.ScreenHeight / step));
        long hits = 0;
        for (int row = 0; row < rows; row++)
        {
            float y = (row + 0.5f) * view.ScreenHeight / rows;
            for (int column = 0; column < columns; column++)
            {
                var ray = view.ScreenPointToRay(new Vector2((column + 0.5f) * view.ScreenWidth / columns, y));
                if (HitsFloor(ray, floors)) hits++;
            }
        }
        return (double)hits / ((long)rows * columns);
    }

    /// <summary>
    /// The share of the screen the floors' projected rectangles take, added up: the coverage of a
    /// view that shows every floor corner in front of the camera (as a framed view does) when the
    /// floors do not overlap, at the cost of a few projections instead of a grid of rays.
    /// </summary>
    public static double ProjectedShare(in CameraView view, IReadOnlyList<FloorRect> floors)
    {
        ArgumentNullException.ThrowIfNull(floors);
        double area = 0;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i < floors.Count; i++)
        {
            for (int c = 0; c < 4; c++)
            {
                var p = view.WorldToScreenPoint(floors[i].Corner(c));
                quad[c] = new Vector2(p.X, p.Y);
            }
            double twice = 0;
            for (int c = 0; c < 4; c++)
            {
                var a = quad[c];
                var b = quad[(c + 1) % 4];
                twice += (double)a.X * b.Y - (double)b.X * a.Y;
            }
            area += Math.Abs(twice) * 0.5;
        }
        return area / ((double)view.ScreenWidth * view.ScreenHeight);
    }

    private static bool HitsFloor(in Ray ray, IReadOnlyList<FloorRect> floors)
    {
        var o = ray.Origin;
        var d = ray.Direction;
        for (int i = 0; i < floors.Count; i++)
        {
            var floor = floors[i];
            float dy = floor.Height - o.Y;
            // A ray parallel to the floor, or one pointing away from it, never lands on it.
            if (MathF.Abs(d.Y) < 1e-6f || dy / d.Y < 0f) continue;
            float t = dy / d.Y;
            if (floor.Contains(o.X + d.X * t, o.Z + d.Z * t)) return true;
        }
        return false;
    }
}

using System.Numerics;
using Winery.Engine.Cameras;

namespace Winery.Desktop.Tests.Drawing;

/// <summary>
/// Whether points reach the screen, asked the slow, plain way: the camera's own projection of
/// each point, not the planes the drawing culls with.
/// </summary>
internal static class ScreenOracle
{
    private const int Steps = 4;

    public static bool OnScreen(in CameraView view, Vector3 world)
    {
        var s = view.WorldToScreenPoint(world);
        return s.Z >= view.Near && s.Z <= view.Far && s.X >= 0f && s.X <= view.ScreenWidth && s.Y >= 0f && s.Y <= view.ScreenHeight;
    }

    /// <summary>Points spread through a box in some space, corners and faces included, carried to the world by <paramref name="toWorld"/>.</summary>
    public static IEnumerable<Vector3> Through(Vector3 min, Vector3 max, Matrix4x4 toWorld)
    {
        for (int x = 0; x <= Steps; x++)
            for (int y = 0; y <= Steps; y++)
                for (int z = 0; z <= Steps; z++)
                    yield return Vector3.Transform(min + (max - min) * new Vector3(x, y, z) / Steps, toWorld);
    }

    public static bool AnyOnScreen(in CameraView view, IEnumerable<Vector3> points)
    {
        foreach (var p in points)
            if (OnScreen(view, p)) return true;
        return false;
    }
}

using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Logging;
using Winery.Engine.Navigation;

namespace Winery.Engine.Tests.Navigation;

/// <summary>Floors and boxes built in code, and the geometry checks the navigation tests share.</summary>
internal sealed class NavFixture
{
    public NavFixture()
    {
        Log = new MemoryLogSink();
        Runtime = new Runtime(new RuntimeOptions { RethrowFailures = true, LogSinks = new[] { Log } });
    }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; }

    public NavigationWorld Nav => Runtime.Navigation;

    public List<NavMeshObstacle> Obstacles { get; } = new();

    public NavMeshFloor Floor(Vector3 position, Vector2 size, float yawDegrees = 0f)
    {
        var obj = Runtime.CreateObject("floor");
        obj.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yawDegrees, 0f));
        var floor = obj.AddComponent<NavMeshFloor>();
        // The mesh is baked lazily, so fields set right after adding are still seen.
        floor.size = size;
        return floor;
    }

    public NavMeshObstacle Box(Vector3 position, Vector3 size, float yawDegrees = 0f, float margin = 0.3f, string name = "box")
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yawDegrees, 0f));
        var box = obj.AddComponent<NavMeshObstacle>();
        box.size = size;
        box.margin = margin;
        Obstacles.Add(box);
        return box;
    }

    /// <summary>Whether the point is inside the box grown by <paramref name="grow"/> on each side (XZ only).</summary>
    public static bool InsideBox(NavMeshObstacle box, Vector3 point, float grow)
    {
        var local = box.Transform.InverseTransformPoint(point) - box.center;
        return MathF.Abs(local.X) < box.size.X * 0.5f + grow && MathF.Abs(local.Z) < box.size.Z * 0.5f + grow;
    }

    /// <summary>The first obstacle a polyline passes through, sampled every centimetre; null when it stays clear.</summary>
    public NavMeshObstacle? FirstCrossed(IReadOnlyList<Vector3> corners, float grow = 0f)
    {
        for (int i = 0; i + 1 < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[i + 1];
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.01f));
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                foreach (var box in Obstacles)
                    if (InsideBox(box, p, grow)) return box;
            }
        }
        return null;
    }

    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 0; i + 1 < corners.Count; i++) sum += Vector3.Distance(corners[i], corners[i + 1]);
        return sum;
    }
}

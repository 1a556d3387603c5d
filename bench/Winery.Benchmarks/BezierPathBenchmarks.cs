using System.Numerics;
using BenchmarkDotNet.Attributes;
using Winery.Engine.Core;
using Winery.Engine.Paths;

namespace Winery.Benchmarks;

/// <summary>What a conveyor asks of its path for each holder every frame: a point and a rotation, asked separately or at once.</summary>
[MemoryDiagnoser]
public class BezierPathBenchmarks
{
    private BezierPath path = null!;
    private float distance;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime();
        path = runtime.CreateObject("line").AddComponent<BezierPath>();
        path.points = new List<Vector3>
        {
            Vector3.Zero, new(0f, 0f, 2f), new(1f, 0f, 4f), new(3f, 0.5f, 4f),
            new(5f, 1f, 4f), new(6f, 1f, 2f), new(6f, 1f, 0f),
            new(6f, 1f, -2f), new(8f, 1f, -3f), new(10f, 1f, -3f),
        };
        _ = path.Length;
    }

    /// <summary>What a conveyor asks now: point and direction from one look-up, the heading kept upright.</summary>
    [Benchmark]
    public Quaternion PointAndHeading()
    {
        distance += 0.037f;
        if (distance > path.Length) distance = 0f;
        path.GetPointAndDirectionAtDistance(distance, out var p, out var d);
        return MathUtil.YawRotation(d.X, d.Z) * new Quaternion(p, 0f);
    }

    [Benchmark]
    public Quaternion PointAndRotation()
    {
        distance += 0.037f;
        if (distance > path.Length) distance = 0f;
        var p = path.GetPointAtDistance(distance);
        var r = path.GetRotationAtDistance(distance);
        return r * new Quaternion(p, 0f);
    }
}

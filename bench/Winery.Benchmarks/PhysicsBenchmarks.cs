/*
 * Builds one random scene of box and sphere colliders in Setup, then times two operations on it.
 * StepWithMovers shifts the transforms gathered in movers before stepping physics, while
 * PickingRay only casts a ray and moves nothing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Winery.Engine.Core;
using Winery.Engine.Physics;

namespace Winery.Benchmarks;

/// <summary>
/// A plant-sized physics scene: 2 000 colliders on a 60 × 30 floor, a tenth of them moving
/// every frame, one in twenty a trigger. Measures the frame's physics step and a picking ray.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private Runtime runtime = null!;
    private readonly List<Transform> movers = new();
    private int frame;

    [Params(2000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        // The fixed seed repeats the layout on each run; adding or reordering draws below changes
        // every later collider.
        var rng = new System.Random(7);
        for (int i = 0; i < Colliders; i++)
        {
            var obj = runtime.CreateObject($"c{i}");
            obj.Transform.Position = new Vector3(rng.NextSingle() * 60f, rng.NextSingle() * 3f, rng.NextSingle() * 30f);
            obj.Transform.LocalEulerAngles = new Vector3(0f, rng.NextSingle() * 360f, 0f);
            Collider c;
            if (i % 2 == 0)
            {
                var box = obj.AddComponent<BoxCollider>();
                box.size = new Vector3(0.5f + rng.NextSingle(), 0.5f, 0.5f + rng.NextSingle());
                c = box;
            }
            else
            {
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.radius = 0.25f + rng.NextSingle() * 0.5f;
                c = sphere;
            }
            c.isTrigger = i % 20 == 0;
            // Indices 1, 11, 21 and so on are odd, so movers are solid spheres; triggers (0, 20,
            // 40) are boxes.
            if (i % 10 == 1) movers.Add(obj.Transform);
        }
        // Keeps the first step over the new colliders out of the timings.
        runtime.Physics.Step();
    }

    [Benchmark]
    public void StepWithMovers()
    {
        frame++;
        float phase = frame * 0.05f;
        for (int i = 0; i < movers.Count; i++)
        {
            var t = movers[i];
            // Each offset is 0.05 long and turns 0.05 radians per call, so a mover circles with
            // radius about 1 instead of drifting away.
            t.Position += new Vector3(MathF.Sin(phase + i) * 0.05f, 0f, MathF.Cos(phase + i) * 0.05f);
        }
        runtime.Physics.Step();
    }

    [Benchmark]
    public bool PickingRay()
    {
        // Descends to height 3 at z = 17 and 0 at z = 20, crossing the colliders' volume
        // mid-floor.
        var ray = new Ray(new Vector3(30f, 40f, -20f), new Vector3(0f, -1f, 1f));
        return runtime.Physics.Raycast(ray, out _, 5000f, Layers.AllMask);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Winery.Engine.Core;
using Winery.Engine.Navigation;

namespace Winery.Benchmarks;

/// <summary>
/// Path queries on a plant-sized floor: 40 × 30 m with 30 shelves and machines in rows, corner to
/// corner and across, the kind of walks workers make between shelves.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private Runtime runtime = null!;
    private readonly List<Vector3> corners = new(64);
    private Vector3[] starts = null!;
    private Vector3[] ends = null!;
    private NavAgent[] agents = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        BuildShelfFloor(runtime);
        runtime.Navigation.Bake();
        agents = new NavAgent[20];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = runtime.CreateObject($"worker {i}").AddComponent<NavAgent>();
            agents[i].Warp(new Vector3(-19f + i * 2f, 0f, -14.5f));
        }
        starts = new[] { new Vector3(-19f, 0f, -14f), new Vector3(-19f, 0f, 14f), new Vector3(0f, 0f, -14.5f), new Vector3(-19f, 0f, 0f) };
        ends = new[] { new Vector3(19f, 0f, 14f), new Vector3(19f, 0f, -14f), new Vector3(1f, 0f, 14.5f), new Vector3(19f, 0f, 1f) };
        for (int i = 0; i < starts.Length; i++)
        {
            if (!runtime.Navigation.CalculatePath(starts[i], ends[i], corners))
                throw new InvalidOperationException($"Benchmark layout has no path for query {i}.");
        }
    }

    /// <summary>The 40 × 30 m floor with six staggered rows of five shelves, some turned: aisles between them, no straight runs.</summary>
    public static void BuildShelfFloor(Runtime runtime)
    {
        var floorObj = runtime.CreateObject("floor");
        floorObj.AddComponent<NavMeshFloor>().size = new Vector2(40f, 30f);
        for (int row = 0; row < 6; row++)
        {
            for (int col = 0; col < 5; col++)
            {
                var obj = runtime.CreateObject($"shelf {row}.{col}");
                float x = -16f + col * 8f + (row % 2) * 3f;
                float z = -12.5f + row * 5f;
                obj.Transform.SetPositionAndRotation(new Vector3(x, 0f, z), MathUtil.Euler(0f, (row * 5 + col) % 4 == 0 ? 30f : 0f, 0f));
                var box = obj.AddComponent<NavMeshObstacle>();
                box.size = new Vector3(5f, 2f, 1.5f);
                box.margin = 0.35f;
            }
        }
    }

    [Benchmark(OperationsPerInvoke = 4)]
    public int PathAcrossThePlant()
    {
        int n = 0;
        var nav = runtime.Navigation;
        for (int i = 0; i < starts.Length; i++)
        {
            nav.CalculatePath(starts[i], ends[i], corners);
            n += corners.Count;
        }
        return n;
    }

    /// <summary>Twenty workers re-planning across the plant and walking one frame.</summary>
    [Benchmark]
    public void TwentyAgentsReplanAndStep()
    {
        for (int i = 0; i < agents.Length; i++)
            agents[i].SetDestination(flip ? starts[i % starts.Length] : ends[i % ends.Length]);
        flip = !flip;
        runtime.Navigation.Step(1f / 60f);
    }

    /// <summary>What loading the plant costs navigation: one bake, and the jump table the first query builds.</summary>
    [Benchmark]
    public int BakeAndFirstQuery()
    {
        runtime.Navigation.Bake();
        runtime.Navigation.CalculatePath(starts[0], ends[0], corners);
        return corners.Count;
    }

    [Benchmark]
    public bool SampleNearShelf()
    {
        return runtime.Navigation.SamplePosition(new Vector3(-16f, 0f, -12.5f), out _, 3f);
    }
}

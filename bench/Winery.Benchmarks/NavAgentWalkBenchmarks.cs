using System.Numerics;
using BenchmarkDotNet.Attributes;
using Winery.Engine.Core;
using Winery.Engine.Navigation;

namespace Winery.Benchmarks;

/// <summary>
/// The navigation step per walking agent, against a plain loop over structs that moves and turns
/// as many walkers along fixed corners: sixty workers, each carrying a model of 32 parts, walk
/// between the far ends of the shelf floor of <see cref="NavigationBenchmarks"/>, under a plant
/// object placed off the origin as in the game's scenes. An agent that arrives asks for the other
/// end, so a few path searches fall into the figure, as they do in play. Figures are per agent.
/// </summary>
[MemoryDiagnoser]
public class NavAgentWalkBenchmarks
{
    public const int Agents = 60;
    private const float Step = 1f / 60f;

    private static readonly Vector3[] Ends =
    {
        new(-19f, 0f, -14f), new(19f, 0f, 14f), new(-19f, 0f, 14f), new(19f, 0f, -14f),
        new(0f, 0f, -14.5f), new(1f, 0f, 14.5f), new(-19f, 0f, 0f), new(19f, 0f, 1f),
    };

    private Runtime runtime = null!;
    private NavAgent[] agents = null!;
    private int[] legs = null!;
    private Walker[] walkers = null!;

    private struct Walker
    {
        public Vector3 Position;
        public float Yaw;
        public float Speed;
        public int Next;
        public Vector3[] Corners;
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        NavigationBenchmarks.BuildShelfFloor(runtime);
        var plant = runtime.CreateObject("plant").Transform;
        plant.Position = new Vector3(0.5f, 0f, -0.25f);
        agents = new NavAgent[Agents];
        legs = new int[Agents];
        var corners = new List<Vector3>();
        walkers = new Walker[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var worker = runtime.CreateObject($"worker {i}", plant);
            for (int part = 0; part < 8; part++)
            {
                var p = runtime.CreateObject($"part {part}", worker.Transform);
                for (int k = 0; k < 3; k++) runtime.CreateObject($"piece {k}", p.Transform).Transform.LocalPosition = new Vector3(0f, 0.1f * k, 0f);
            }
            var agent = worker.AddComponent<NavAgent>();
            agent.Warp(Ends[i % Ends.Length] + new Vector3(0f, 0f, 0.02f * i));
            legs[i] = i;
            agent.SetDestination(Ends[(i + 1) % Ends.Length]);
            agents[i] = agent;

            runtime.Navigation.CalculatePath(Ends[i % Ends.Length], Ends[(i + 1) % Ends.Length], corners);
            walkers[i] = new Walker { Position = corners[0], Corners = corners.ToArray() };
        }
        // Into the walk, so that agents are spread along their paths.
        for (int frame = 0; frame < 300; frame++) EngineStep();
    }

    /// <summary>Moving and turning as many walkers with no engine at all.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Agents)]
    public void PlainStructLoop()
    {
        const float speed = 3.5f, acceleration = 8f, maxTurn = 360f * Step;
        var ws = walkers;
        for (int i = 0; i < ws.Length; i++)
        {
            ref var w = ref ws[i];
            w.Speed = MathF.Min(w.Speed + acceleration * Step, speed);
            float move = w.Speed * Step;
            var dir = Vector3.Zero;
            while (w.Next < w.Corners.Length)
            {
                var seg = w.Corners[w.Next] - w.Position;
                float len = seg.Length();
                if (len > 1e-6f) dir = seg / len;
                if (len <= move)
                {
                    w.Position = w.Corners[w.Next++];
                    move -= len;
                    continue;
                }
                w.Position += dir * move;
                break;
            }
            // Back the other way at the end.
            if (w.Next >= w.Corners.Length)
            {
                Array.Reverse(w.Corners);
                w.Next = 0;
            }
            float target = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
            float delta = target - w.Yaw;
            delta -= 360f * MathF.Floor((delta + 180f) / 360f);
            w.Yaw += Math.Clamp(delta, -maxTurn, maxTurn);
        }
    }

    /// <summary>The engine's navigation step for the sixty agents, and the new walks of those that arrived.</summary>
    [Benchmark(OperationsPerInvoke = Agents)]
    public void NavigationStep() => EngineStep();

    private void EngineStep()
    {
        runtime.Navigation.Step(Step);
        var a = agents;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i].PathPending || a[i].RemainingDistance > 0f) continue;
            legs[i]++;
            a[i].SetDestination(Ends[(legs[i] + 1) % Ends.Length]);
        }
    }
}

using BenchmarkDotNet.Attributes;
using Winery.Benchmarks.Plant;
using Winery.Engine.Animation;
using Winery.Engine.Core;

namespace Winery.Benchmarks;

/// <summary>
/// The animation step per animator: sixty workers playing the game's worker graph (half of them
/// walking, half idle, as in a busy plant) and thirty machines on the machine graph (a third
/// each with no clip, idle and working). Figures are per animator.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    public const int Workers = 60;
    public const int Machines = 30;
    private const float Step = 1f / 60f;

    private static readonly string[] WorkerParts = { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" };
    private static readonly string[] MachineStates = { "None", "Idle", "Active" };

    private Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1, ContentRoot = PlantScenes.ContentRoot });
        var plant = runtime.CreateObject("plant").Transform;
        for (int i = 0; i < Workers; i++)
        {
            var worker = runtime.CreateObject($"worker {i}", plant);
            foreach (var part in WorkerParts) runtime.CreateObject(part, worker.Transform).Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.5f, 0f);
            var animator = worker.AddComponent(new Animator { controller = "worker" }) as Animator;
            if (i % 2 == 0) animator!.SetTrigger("Walking");
        }
        for (int i = 0; i < Machines; i++)
        {
            var machine = runtime.CreateObject($"machine {i}", plant);
            runtime.CreateObject("Rotor", machine.Transform);
            runtime.CreateObject("Press", machine.Transform);
            var animator = (Animator)machine.AddComponent(new Animator { controller = "machine" });
            animator.Play(MachineStates[i % MachineStates.Length]);
        }
        // Past every cross-fade, and far enough that the workers' clips are out of step.
        for (int frame = 0; frame < 120; frame++) runtime.Animation.Advance(Step);
    }

    [Benchmark(OperationsPerInvoke = Workers + Machines)]
    public void AnimationStep() => runtime.Animation.Advance(Step);
}

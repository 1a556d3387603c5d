using System.Numerics;
using BenchmarkDotNet.Attributes;
using Winery.Engine.Core;
using Winery.Engine.Tweens;

namespace Winery.Benchmarks.Core;

/// <summary>
/// The runtime's own cost per <c>Update</c>: 10 000 components doing a little work, timed as the
/// runtime's update step, as a whole frame, and as a whole frame with one in ten also running a
/// waiting routine and an endless tween; against a plain loop of virtual calls over the same
/// objects. Figures are per component (<c>OperationsPerInvoke</c>). The allocation column must
/// read 0 B: a frame in steady state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameOverheadBenchmarks
{
    public const int Components = 10_000;

    private Runtime updatesOnly = null!;
    private Runtime busy = null!;
    private SpinnerBase[] spinners = null!;

    [GlobalSetup]
    public void Setup()
    {
        updatesOnly = Build(withRoutinesAndTweens: false, out spinners);
        busy = Build(withRoutinesAndTweens: true, out _);
    }

    /// <summary>Builds 10 000 spinners on their own objects and runs two seconds, so pools and lists are warm.</summary>
    public static Runtime Build(bool withRoutinesAndTweens, out SpinnerBase[] spinners)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        spinners = new SpinnerBase[Components];
        for (int i = 0; i < Components; i++)
        {
            var obj = runtime.CreateObject("spinner");
            var s = obj.AddComponent<BenchSpinner>();
            s.speed = 30f + i % 90;
            spinners[i] = s;
            if (withRoutinesAndTweens && i % 10 == 0)
            {
                s.StartRoutine(s.Pulse());
                obj.Transform.TweenLocalMove(new Vector3(0f, 1f, 0f), 1f + i % 7 * 0.25f).SetLoops(-1, LoopType.Yoyo);
            }
        }
        runtime.Run(120);
        return runtime;
    }

    /// <summary>What the update step would cost with no runtime at all: one virtual call per object.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Components)]
    public void PlainVirtualLoop()
    {
        var arr = spinners;
        for (int i = 0; i < arr.Length; i++) arr[i].Tick();
    }

    /// <summary>The runtime's update step alone (liveness check, failure guard, the hook).</summary>
    [Benchmark(OperationsPerInvoke = Components)]
    public void RuntimeUpdateStep() => updatesOnly.Lifecycle.RunUpdates();

    /// <summary>A whole frame (every step of the frame loop) of the 10 000 updating components.</summary>
    [Benchmark(OperationsPerInvoke = Components)]
    public void FrameOfUpdates() => updatesOnly.Step(1f / 60f);

    /// <summary>A whole frame with 1 000 routines waiting and 1 000 tweens running among the 10 000.</summary>
    [Benchmark(OperationsPerInvoke = Components)]
    public void FrameWithRoutinesAndTweens() => busy.Step(1f / 60f);
}

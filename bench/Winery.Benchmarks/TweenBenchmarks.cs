using System.Numerics;
using BenchmarkDotNet.Attributes;
using Winery.Engine.Core;
using Winery.Engine.Tweens;

namespace Winery.Benchmarks;

/// <summary>
/// The tween system under load: one frame with 10 000 tweens running (the allocation column must
/// read 0 B: a frame in steady state allocates nothing), and making tweens from a warm pool.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Running = 10_000;
    private const int Made = 1_000;

    private Runtime frameRuntime = null!;
    private Runtime poolRuntime = null!;
    private Action<float> sink = null!;
    private float sum;

    [GlobalSetup]
    public void Setup()
    {
        sink = v => sum += v;
        frameRuntime = new Runtime(new RuntimeOptions { Seed = 1 });
        var tweens = frameRuntime.Tweens;
        for (int i = 0; i < Running; i++)
        {
            switch (i % 4)
            {
                case 0:
                    tweens.To(sink, 0f, 1f, 1f + i % 7).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    frameRuntime.CreateObject("move").Transform.TweenLocalMove(new Vector3(1, 2, 3), 2f).SetLoops(-1, LoopType.Restart).SetEase(Ease.InOutSine);
                    break;
                case 2:
                    frameRuntime.CreateObject("turn").Transform.TweenLocalRotate(new Vector3(0, 90, 0), 1.5f).SetLoops(-1, LoopType.Incremental);
                    break;
                default:
                    var t = frameRuntime.CreateObject("pulse").Transform;
                    tweens.CreateSequence()
                        .Append(t.TweenScale(1.2f, 0.4f))
                        .AppendInterval(0.2f)
                        .Append(t.TweenShakeScale(0.5f, 0.3f, 7))
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        frameRuntime.Run(120);

        poolRuntime = new Runtime(new RuntimeOptions { Seed = 1 });
        MakeAndRecycle();
    }

    /// <summary>One frame of the whole runtime with <see cref="Running"/> tweens and sequences moving.</summary>
    [Benchmark]
    public void Frame_with_10000_tweens() => frameRuntime.Step(1f / 60f);

    /// <summary>Making a tween from the pool, setting it up, and its return to the pool.</summary>
    [Benchmark(OperationsPerInvoke = Made)]
    public void Make_a_tween_from_the_pool() => MakeAndRecycle();

    private void MakeAndRecycle()
    {
        var tweens = poolRuntime.Tweens;
        for (int i = 0; i < Made; i++)
            tweens.To(sink, 0f, 1f, 1f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).SetDelay(0.1f);
        tweens.KillAll();
        tweens.Advance(0f);
    }
}

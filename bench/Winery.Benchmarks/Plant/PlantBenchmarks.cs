using BenchmarkDotNet.Attributes;
using Winery.Engine.Core;

namespace Winery.Benchmarks.Plant;

/// <summary>
/// The plant and the ten-fold plant: the mean frame step after warm-up (the per-frame median and
/// 99th percentile come from <c>-- plant</c>, which times single frames) and loading each scene.
/// </summary>
[MemoryDiagnoser]
public class PlantBenchmarks
{
    private Runtime runtime = null!;

    [Params(PlantScenes.Plant, PlantScenes.PlantX10)]
    public string Scene { get; set; } = PlantScenes.Plant;

    [GlobalSetup]
    public void Setup()
    {
        runtime = PlantScenes.Load(Scene);
        runtime.Run(PlantFrameHarness.WarmupFrames, PlantFrameHarness.Step);
    }

    /// <summary>One frame of the running plant. Each iteration moves the plant on, so this is a mean over minutes of play.</summary>
    [Benchmark]
    public void FrameStep() => runtime.Step(PlantFrameHarness.Step);

    /// <summary>Loading the scene file into a new runtime, every object created.</summary>
    [Benchmark]
    public int LoadScene() => PlantScenes.Load(Scene).Scene.Roots.Count;
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Core.Production;
using Winery.Benchmarks.Plant;
using Winery.Engine.Core;

namespace Winery.Benchmarks;

/// <summary>
/// One reservation check of a running plant, of the ten-fold plant and of a hundred plants (the
/// ten-fold plant with each of its plants copied nine times beside it). The soak checks once a
/// second of game time, so what a check costs is what a long run pays for watching; it should
/// grow with the plant, not with its square.
/// </summary>
[MemoryDiagnoser]
public class ReservationAuditBenchmarks
{
    private Runtime runtime = null!;
    private ReservationAudit audit = null!;

    [Params(1, 10, 100)]
    public int Plants { get; set; } = 1;

    [GlobalSetup]
    public void Setup()
    {
        runtime = LoadPlants(Plants);
        runtime.Run(PlantFrameHarness.WarmupFrames, PlantFrameHarness.Step);
        audit = new ReservationAudit(runtime);
        audit.Check();
    }

    [Benchmark]
    public string? Check() => audit.Check();

    /// <summary>The plant, the ten-fold plant, or the ten-fold plant with every plant copied to make <paramref name="plants"/>.</summary>
    public static Runtime LoadPlants(int plants)
    {
        if (plants == 1) return PlantScenes.Load(PlantScenes.Plant);
        var runtime = PlantScenes.Load(PlantScenes.PlantX10);
        if (plants == 10) return runtime;
        if (plants % 10 != 0) throw new ArgumentOutOfRangeException(nameof(plants), plants, "a whole number of ten-fold plants");

        // Copies go in further rows behind the ten-fold plant's two, so no two floors overlap.
        var originals = new List<SceneObject>();
        foreach (var root in runtime.Scene.Roots)
            if (root.Name == "Plant") originals.Add(root);
        const float rowDepth = 2 * (13f + 4f);
        for (int copy = 1; copy < plants / 10; copy++)
            foreach (var original in originals)
            {
                var at = original.Transform.Position + new Vector3(0f, 0f, copy * rowDepth);
                runtime.Clone(original, at, original.Transform.Rotation);
            }
        return runtime;
    }
}

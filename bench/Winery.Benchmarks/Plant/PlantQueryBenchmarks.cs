using BenchmarkDotNet.Attributes;

namespace Winery.Benchmarks.Plant;

/// <summary>Queries on the running plant: one worker's walk to an item place, one picking ray from the camera.</summary>
[MemoryDiagnoser]
public class PlantQueryBenchmarks
{
    private PlantQueries queries = null!;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = PlantScenes.Load(PlantScenes.Plant);
        runtime.Run(PlantFrameHarness.WarmupFrames, PlantFrameHarness.Step);
        queries = new PlantQueries(runtime);
        queries.AllPaths(); // the first query after a bake builds the jump table
    }

    [Benchmark(OperationsPerInvoke = PlantQueries.PathsPerRun)]
    public int PathQuery() => queries.AllPaths();

    [Benchmark(OperationsPerInvoke = PlantQueries.PicksPerRun)]
    public int PickingRay() => queries.AllPicks();
}

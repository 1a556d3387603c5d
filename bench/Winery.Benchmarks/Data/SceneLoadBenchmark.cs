using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Winery.Engine.Core;
using Winery.Engine.Data;

namespace Winery.Benchmarks.Data;

public sealed class BenchShelf : Component
{
    [SceneField] public int capacity;
    [SceneField] public float speed;
    [SceneField] public Vector3 offset;
    [SceneField] public List<Transform> places = new();
    [SceneField] public BenchShelf? next;
}

/// <summary>Loading a generated 1000-object scene (shelves with places, references and lists), and cloning one shelf.</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    private string json = "";
    private Runtime cloneRuntime = null!;
    private BenchShelf shelf = null!;

    [GlobalSetup]
    public void Setup()
    {
        // 250 shelves, each with three places: 1000 objects.
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < 250; i++)
        {
            if (i > 0) sb.Append(",\n");
            int next = (i + 1) % 250;
            sb.Append($$"""
                { "id": "s{{i}}", "name": "Shelf {{i}}", "position": [{{i}}, 0, 0], "rotation": [0, 90, 0],
                  "components": [ { "type": "BenchShelf", "fields": { "capacity": 12, "speed": 1.5, "offset": [0, 1, 0],
                    "places": [ { "ref": "s{{i}}a" }, { "ref": "s{{i}}b" }, { "ref": "s{{i}}c" } ], "next": { "ref": "s{{next}}" } } } ],
                  "children": [ { "id": "s{{i}}a", "position": [0, 0, 1] }, { "id": "s{{i}}b", "position": [0, 0, 2] }, { "id": "s{{i}}c", "position": [0, 0, 3] } ] }
                """);
        }
        sb.Append("\n] }");
        json = sb.ToString();
        cloneRuntime = NewRuntime();
        SceneLoader.LoadFromString(cloneRuntime, json, "bench.json");
        shelf = cloneRuntime.Scene.Roots[0].GetComponent<BenchShelf>()!;
    }

    private static Runtime NewRuntime() => new(new RuntimeOptions { ComponentAssemblies = new[] { typeof(BenchShelf).Assembly } });

    [Benchmark]
    public int Load1000Objects()
    {
        var runtime = NewRuntime();
        SceneLoader.LoadFromString(runtime, json, "bench.json");
        return runtime.Scene.Roots.Count;
    }

    [Benchmark]
    public BenchShelf CloneShelf()
    {
        var copy = cloneRuntime.Clone(shelf);
        cloneRuntime.DestroyImmediate(copy.SceneObject);
        // A clone waits in the start queue for the next frame's start step; with no frames run,
        // the queue would keep every copy alive and the benchmark would time a growing heap.
        cloneRuntime.Lifecycle.RunStarts();
        return copy;
    }
}

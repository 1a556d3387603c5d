using Winery.Engine.Core;
using Winery.Game;

namespace Winery.Benchmarks.Plant;

/// <summary>The plant scenes of the repository's content folder, loaded the way the game loads them.</summary>
public static class PlantScenes
{
    public const string Plant = "plant";
    public const string PlantX10 = "plant-x10";

    /// <summary>
    /// The content folder: next to the binary when it was copied there, else the repository's own
    /// (BenchmarkDotNet runs each benchmark from a generated project deeper in the bin folder).
    /// </summary>
    public static string ContentRoot { get; } = FindContentRoot();

    public static string ScenePath(string scene) => Path.Combine(ContentRoot, "scenes", scene + ".json");

    public static Runtime NewRuntime(ulong seed = 1) => new(new RuntimeOptions
    {
        Seed = seed,
        ContentRoot = ContentRoot,
        ComponentAssemblies = new[] { GameAssembly.Assembly },
    });

    public static Runtime Load(string scene, ulong seed = 1)
    {
        var runtime = NewRuntime(seed);
        runtime.LoadSceneNow(ScenePath(scene));
        return runtime;
    }

    private static string FindContentRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "scenes", Plant + ".json"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException($"No content/scenes/{Plant}.json above {AppContext.BaseDirectory} or {Directory.GetCurrentDirectory()}.");
    }
}

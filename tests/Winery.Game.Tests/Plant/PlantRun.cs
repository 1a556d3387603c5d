using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Winery.Game.Tests.Plant;

/// <summary>The real plant scene from the content folder, loaded into a runtime that rethrows nothing.</summary>
internal static class PlantRun
{
    public static (Runtime Runtime, MemoryLogSink Log) Load(string scene = "scenes/plant.json", ulong seed = 1, int width = 1280, int height = 720)
    {
        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            LogSinks = new ILogSink[] { log },
            ComponentAssemblies = new[] { GameAssembly.Assembly },
            ScreenWidth = width,
            ScreenHeight = height,
        });
        runtime.LoadSceneNow(Path.Combine(runtime.Options.ContentRoot, scene));
        return (runtime, log);
    }
}

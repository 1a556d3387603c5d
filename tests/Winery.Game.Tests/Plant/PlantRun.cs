using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Winery.Game.Tests.Plant;

/// <summary>The real plant scene from the content folder, loaded into a runtime that rethrows nothing, on a 1280 x 720 screen unless told.</summary>
internal static class PlantRun
{
    public static (Runtime Runtime, MemoryLogSink Log) Load(string scene = "scenes/plant.json", ulong seed = 1, int width = 1280, int height = 720)
    {
        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            ScreenWidth = width,
            ScreenHeight = height,
            LogSinks = new ILogSink[] { log },
            ComponentAssemblies = new[] { GameAssembly.Assembly },
        });
        runtime.LoadSceneNow(Path.Combine(runtime.Options.ContentRoot, scene));
        return (runtime, log);
    }
}

using Winery.Engine;
using Winery.PlantBuilder;

namespace Winery.Game.Tests.Plant;

public class PlantFilesTests
{
    [Fact]
    public void The_committed_scene_and_template_files_are_what_the_builder_writes()
    {
        string content = new RuntimeOptions().ContentRoot;
        foreach (var (path, text) in Scenes.All())
        {
            var file = Path.Combine(content, path);
            Assert.True(File.Exists(file), $"{path} is missing; run: dotnet run --project tools/Winery.PlantBuilder");
            Assert.True(text == File.ReadAllText(file), $"{path} differs from the builder's output; run: dotnet run --project tools/Winery.PlantBuilder");
        }
    }

    [Fact]
    public void The_ten_fold_plant_loads_with_ten_times_the_workers()
    {
        var (rt, log) = PlantRun.Load(Scenes.PlantX10File);
        Assert.Empty(log.Errors);
        Assert.Equal(60, rt.Scene.FindAll<Core.AI.Worker.Worker>().Count);
    }
}

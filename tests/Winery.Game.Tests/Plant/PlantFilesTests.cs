/*
 * Holds the scene files on disk to what the builder produces and to what the loader accepts.
 * PlantFilesTests compares each text from Scenes.All() with its file and loads the ten-fold plant;
 * PlantRequiredFieldsTests breaks a copy of the plant file and expects the load to be refused. A
 * change to the builder therefore needs the files written again before these tests pass.
 */
using Winery.Engine.Core;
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
            // The comparison is exact, so whitespace and line endings count as differences too.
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

public class PlantRequiredFieldsTests
{
    [Fact]
    public void A_worker_without_its_agent_is_refused_at_load_naming_the_file_object_and_field()
    {
        var rt = new Winery.Engine.Core.Runtime(new Winery.Engine.Core.RuntimeOptions { ComponentAssemblies = new[] { GameAssembly.Assembly } });
        string path = Path.Combine(rt.Options.ContentRoot, Scenes.PlantFile);
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        // This relies on the file's shape: the worker must be a direct child of the first root
        // object, or First throws before anything is tested.
        var worker = json["objects"]![0]!["children"]!.AsArray().First(o => (string?)o!["id"] == "plant/worker-1")!;
        var fields = worker["components"]!.AsArray().First(c => (string?)c!["type"] == "Worker")!["fields"]!.AsObject();
        fields.Remove("agent");

        var folder = Directory.CreateTempSubdirectory("winery-plant-");
        // The copy keeps the name plant.json because the problem text is checked for it below; the
        // content file itself is not changed.
        string broken = Path.Combine(folder.FullName, "plant.json");
        File.WriteAllText(broken, json.ToJsonString());

        var e = Assert.Throws<Winery.Engine.Data.SceneLoadException>(() => rt.LoadSceneNow(broken));
        folder.Delete(recursive: true);

        // One missing field must give one problem, with no follow-on errors.
        var problem = Assert.Single(e.Problems);
        Assert.Contains("plant.json:", problem, StringComparison.Ordinal);
        Assert.Contains("object 'plant/worker-1', component 'Worker', field 'agent': is required but not set", problem, StringComparison.Ordinal);
        Assert.Empty(rt.Scene.Roots);
    }
}

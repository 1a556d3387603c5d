using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Winery.Engine.Core;
using Winery.Engine.Data;
using Winery.Engine.Logging;
using Xunit.Abstractions;

namespace Winery.Game.Tests.Plant;

/// <summary>
/// The plant with item templates that clone themselves, directly or through each other: a shelf
/// that fills itself (or a crate stack that stocks itself) added to a template, its item naming the
/// next template of a chain, and the last naming the first again, or the object it sits in, or
/// nothing of the chain. A loop through a field that clones by itself must be refused as the plant
/// loads, naming the template file and line; the same loop through a field that clones only when
/// asked (a car's endless source), and a chain that ends, must load and play without growing.
/// </summary>
public class SelfCloningMutationTests(ITestOutputHelper output)
{
    private const int Mutations = 80;

    /// <summary>Far above what the plant holds in its first frames, far below a runaway's memory.</summary>
    private const int ObjectLimit = 20_000;

    private static readonly string Content = new RuntimeOptions().ContentRoot;

    // Every item template the plant clones: a root with an Item, so it fits an item field.
    private static readonly string[] Items = { "items/barrel", "items/bottle", "items/box", "items/crate", "items/empty-crate" };

    private enum Spawner { ShelfFiller, CrateStack, CarSource }

    private enum Closing { FirstTemplate, OwnObject, Nothing }

    private sealed record Shape(int[] Chain, int[] Attach, Spawner Spawner, Closing Closing)
    {
        public override string ToString() =>
            $"{string.Join(" -> ", Chain.Select(i => Items[i]))}, {Spawner} on objects [{string.Join(", ", Attach)}], closing by {Closing}";

        /// <summary>Whether the plant, so changed, would clone without end.</summary>
        public bool Loops => Spawner != Spawner.CarSource && Closing != Closing.Nothing;
    }

    private static readonly Gen<Shape> Shapes =
        Gen.Select(
            Gen.Int[0, Items.Length - 1].Array[1, 3].Where(a => a.Distinct().Count() == a.Length),
            Gen.Int[0, 50].Array[3],
            Gen.Enum<Spawner>(),
            Gen.Enum<Closing>(),
            (chain, attach, spawner, closing) => new Shape(chain, attach, spawner, closing));

    [Fact]
    public void A_self_cloning_template_is_refused_at_load_and_a_harmless_one_plays()
    {
        int refused = 0, played = 0;
        Shapes.Sample(shape =>
        {
            using var folder = new TempFolder();
            WriteContent(folder.Path, shape);
            var (failure, objects) = LoadAndPlay(folder.Path);
            if (shape.Loops)
            {
                var e = Assert.IsType<SceneLoadException>(failure);
                string problem = Assert.Single(e.Problems);
                Assert.StartsWith("templates/items/", problem, StringComparison.Ordinal);
                Assert.Matches(@"^templates/items/[a-z-]+\.json:\d+: object '[^']+', component '\w+', field '\w+': clones ", problem);
                Assert.EndsWith("every clone would make more clones, without end.", problem, StringComparison.Ordinal);
                Interlocked.Increment(ref refused);
            }
            else
            {
                Assert.Null(failure);
                Assert.InRange(objects, 1, ObjectLimit / 10);
                Interlocked.Increment(ref played);
            }
        }, iter: Mutations, print: s => s.ToString());

        output.WriteLine($"{refused} self-cloning plants refused, {played} harmless ones played.");
        Assert.True(refused > 0 && played > 0, "the shapes never tried one of the two outcomes");
    }

    /// <summary>The real content, with the chain's templates changed; the rest is linked.</summary>
    private static void WriteContent(string root, Shape shape)
    {
        foreach (var dir in Directory.EnumerateDirectories(Content))
        {
            string name = Path.GetFileName(dir);
            if (name != "templates") Directory.CreateSymbolicLink(Path.Combine(root, name), dir);
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Content, "templates"), "*.json", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        for (int k = 0; k < shape.Chain.Length; k++)
        {
            string name = Items[shape.Chain[k]];
            string file = Path.Combine(root, "templates", name + ".json");
            var template = JsonNode.Parse(File.ReadAllText(file))!;
            var objects = new List<(JsonObject Object, List<string> Above)>();
            Collect(template["root"]!.AsObject(), new List<string>(), objects);
            var (at, above) = objects[shape.Attach[k] % objects.Count];
            bool last = k == shape.Chain.Length - 1;
            JsonNode item = !last ? Template(Items[shape.Chain[k + 1]])
                : shape.Closing switch
                {
                    Closing.FirstTemplate => Template(Items[shape.Chain[0]]),
                    // The root, or the object itself when it has the item: clones of it clone themselves.
                    Closing.OwnObject => new JsonObject { ["ref"] = above[0], ["component"] = "Item" },
                    // A chain holds at most three of the five: one is always left to end it with.
                    _ => Template(Items.Where((_, i) => !shape.Chain.Contains(i)).First()),
                };
            AddSpawner(at, shape.Spawner, item);
            File.WriteAllText(file, template.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
    }

    private static JsonObject Template(string name) => new() { ["template"] = name };

    private static void Collect(JsonObject obj, List<string> above, List<(JsonObject, List<string>)> into)
    {
        var path = new List<string>(above) { obj["id"]!.GetValue<string>() };
        into.Add((obj, path));
        if (obj["children"] is JsonArray kids)
            foreach (var kid in kids)
                Collect(kid!.AsObject(), path, into);
    }

    private static void AddSpawner(JsonObject at, Spawner spawner, JsonNode item)
    {
        string id = at["id"]!.GetValue<string>();
        var components = at["components"] as JsonArray ?? (JsonArray)(at["components"] = new JsonArray());
        switch (spawner)
        {
            case Spawner.ShelfFiller:
                // A shelf of one place, on the object itself, filled as it starts.
                components.Add(new JsonObject { ["type"] = "ItemPlace" });
                components.Add(new JsonObject
                {
                    ["type"] = "DefaultTakeaway",
                    ["fields"] = new JsonObject { ["takeawayPosition"] = new JsonObject { ["ref"] = id }, ["itemPlaces"] = new JsonArray(new JsonObject { ["ref"] = id }) },
                });
                components.Add(new JsonObject
                {
                    ["type"] = "TakeawayAutofiller",
                    ["fields"] = new JsonObject { ["takeaway"] = new JsonObject { ["ref"] = id }, ["itemTemplate"] = item, ["countToFill"] = 1 },
                });
                break;
            case Spawner.CrateStack:
                components.Add(new JsonObject { ["type"] = "ConveyorItemConverter", ["fields"] = new JsonObject { ["targetItemTemplate"] = Template("items/crate") } });
                components.Add(new JsonObject
                {
                    ["type"] = "EmptyCrateStorage",
                    ["fields"] = new JsonObject { ["emptyCrateTemplate"] = item, ["itemConverter"] = new JsonObject { ["ref"] = id } },
                });
                break;
            case Spawner.CarSource:
                components.Add(new JsonObject
                {
                    ["type"] = "CarTakeaway",
                    ["fields"] = new JsonObject { ["takeawayPosition"] = new JsonObject { ["ref"] = id }, ["itemTemplate"] = item },
                });
                break;
        }
    }

    private static (Exception? Failure, int Objects) LoadAndPlay(string contentRoot)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = contentRoot,
            MaxObjects = ObjectLimit,
            LogSinks = new ILogSink[] { new MemoryLogSink() },
            ComponentAssemblies = new[] { GameAssembly.Assembly },
        });
        var failure = Record.Exception(() =>
        {
            runtime.LoadSceneNow(Path.Combine(Content, "scenes", "plant.json"));
            runtime.Run(30);
        });
        return (failure, runtime.Scene.ObjectCount);
    }
}

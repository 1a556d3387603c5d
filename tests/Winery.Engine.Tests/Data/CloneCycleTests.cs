using Winery.Engine.Core;
using Winery.Engine.Data;

namespace Winery.Engine.Tests.Data;

/// <summary>Clones what it names as it starts, as a shelf fills itself.</summary>
public sealed class Spawner : Component
{
    [SceneField(Clones = true)] public SceneObject? spawn;
    [SceneField(Clones = true)] public List<SceneObject> spawnAll = new();
    [SceneField(Clones = true)] public Worker? spawnWorker;
    // Names a tree without cloning it (where its clones came from, say).
    [SceneField] public SceneObject? keep;

    protected internal override void OnStarted()
    {
        if (spawn != null) Clone(spawn);
        foreach (var s in spawnAll) Clone(s);
        if (spawnWorker != null) Clone(spawnWorker);
    }
}

/// <summary>
/// Data that would clone itself without end is refused as it loads, with the file, line, object
/// and field of the loop; data that only names itself, or clones without coming back, loads and plays.
/// A scene may also set its own object limit, lower than the runtime's.
/// </summary>
public class CloneCycleTests
{
    private const string Tail = "every clone would make more clones, without end.";

    private static string Template(string id, string components, string children = "") =>
        $$"""{ "root": { "id": "{{id}}", "components": [ {{components}} ], "children": [ {{children}} ] } }""";

    private static string Scene(string components) =>
        $$"""{ "objects": [ { "id": "start", "components": [ {{components}} ] } ] }""";

    private const string SpawnA = """{ "type": "Spawner", "fields": { "spawn": { "template": "a" } } }""";

    public static TheoryData<string[], string, string> Loops => new()
    {
        {
            // A template that fills itself.
            new[] { "a", Template("a", SpawnA) },
            Scene(SpawnA),
            $"templates/a.json:1: object 'a', component 'Spawner', field 'spawn': clones template 'a', which holds this same component: {Tail}"
        },
        {
            // Round through another template, from a child object and a list.
            new[]
            {
                "a", Template("a", """{ "type": "Spawner", "fields": { "spawn": { "template": "b" } } }"""),
                "b", Template("b", "", """{ "id": "b/part", "components": [ { "type": "Spawner", "fields": { "spawnAll": [ { "template": "c" }, { "template": "a" } ] } } ] }"""),
                "c", Template("c", ""),
            },
            Scene(SpawnA),
            "templates/b.json:1: object 'b/part', component 'Spawner', field 'spawnAll': clones template 'a', " +
            "where Spawner on 'a' (templates/a.json:1, field 'spawn') clones template 'b', which holds this component again: " + Tail
        },
        {
            // A live object whose child clones it: the clone's copy of the reference is the clone.
            Array.Empty<string>(),
            """{ "objects": [ { "id": "shelf", "children": [ { "id": "filler", "components": [ { "type": "Spawner", "fields": { "spawn": { "ref": "shelf" } } } ] } ] } ] }""",
            $"test.json:1: object 'filler', component 'Spawner', field 'spawn': clones object 'shelf', which holds this same component: {Tail}"
        },
        {
            // A component of a template names the tree to clone as well as its object does.
            new[] { "w", Template("w", """{ "type": "Worker" }, { "type": "Spawner", "fields": { "spawnWorker": { "template": "w", "component": "Worker" } } }""") },
            Scene("""{ "type": "Spawner", "fields": { "spawnWorker": { "template": "w", "component": "Worker" } } }"""),
            $"templates/w.json:1: object 'w', component 'Spawner', field 'spawnWorker': clones template 'w', which holds this same component: {Tail}"
        },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_of_clones_is_refused_where_it_starts(string[] templates, string scene, string problem)
    {
        using var fx = new LoaderFixture();
        for (int i = 0; i < templates.Length; i += 2) fx.Write($"templates/{templates[i]}.json", templates[i + 1]);

        var e = fx.LoadFails(scene);

        Assert.Equal(problem, Assert.Single(e.Problems));
        fx.AssertEmpty();
    }

    [Fact]
    public void A_template_read_on_its_own_is_refused_the_same()
    {
        using var fx = new LoaderFixture();
        fx.Write("templates/a.json", Template("a", SpawnA));
        var e = Assert.Throws<SceneLoadException>(() => fx.Runtime.LoadTemplate("a"));
        Assert.Contains("field 'spawn': clones template 'a', which holds this same component", Assert.Single(e.Problems), StringComparison.Ordinal);
    }

    public static TheoryData<string[], string, int> Sound => new()
    {
        // Naming itself through a field that does not clone.
        { new[] { "a", Template("a", """{ "type": "Spawner", "fields": { "keep": { "template": "a" } } }""") }, Scene(SpawnA), 2 },
        // A chain that ends: the start clones a, a clones b, b clones nothing.
        {
            new[] { "a", Template("a", """{ "type": "Spawner", "fields": { "spawn": { "template": "b" } } }"""), "b", Template("b", "", """{ "id": "b/part" }""") },
            Scene(SpawnA),
            4
        },
        // A live object cloning one beside it, not above it.
        {
            Array.Empty<string>(),
            """{ "objects": [ { "id": "box" }, { "id": "filler", "components": [ { "type": "Spawner", "fields": { "spawn": { "ref": "box" } } } ] } ] }""",
            3
        },
    };

    [Theory]
    [MemberData(nameof(Sound))]
    public void Data_that_clones_without_coming_back_loads_and_plays(string[] templates, string scene, int objects)
    {
        using var fx = new LoaderFixture();
        for (int i = 0; i < templates.Length; i += 2) fx.Write($"templates/{templates[i]}.json", templates[i + 1]);

        fx.Load(scene);
        fx.Runtime.Run(10);

        Assert.Equal(objects, fx.Runtime.Scene.ObjectCount);
    }

    [Theory]
    [InlineData("0", "field 'maxObjects': a scene's object limit is from 1 to the runtime's limit of 1000000, not 0: a scene can lower the limit, not raise it.")]
    [InlineData("1000001", "field 'maxObjects': a scene's object limit is from 1 to the runtime's limit of 1000000, not 1000001: a scene can lower the limit, not raise it.")]
    [InlineData("\"ten\"", "field 'maxObjects': expected a whole number, found the text \"ten\".")]
    public void A_scene_object_limit_out_of_range_is_refused(string value, string problem)
    {
        using var fx = new LoaderFixture();
        var e = fx.LoadFails($$"""{ "maxObjects": {{value}}, "objects": [] }""");
        Assert.Equal("test.json:1: " + problem, Assert.Single(e.Problems));
    }

    [Fact]
    public void A_scene_lowers_the_object_limit_for_itself_until_the_next_scene()
    {
        using var fx = new LoaderFixture();
        fx.Write("templates/a.json", Template("a", "", """{ "id": "a/1" }, { "id": "a/2" }"""));
        var rt = fx.Runtime;

        fx.Load("""{ "maxObjects": 3, "objects": [ { "id": "start", "components": [ { "type": "Spawner", "fields": { "spawn": { "template": "a" } } } ] } ] }""");
        Assert.Equal(3, rt.Lifecycle.ObjectLimit);
        var e = Assert.Throws<SceneRunawayException>(() => rt.Step(1f / 60f));
        Assert.Equal("scene stopped: it grew to 4 objects, past its file's object limit of 3 (something in it clones without end).", e.Message);

        using var next = new LoaderFixture();
        next.Load("""{ "maxObjects": 3, "objects": [] }""");
        next.Load("""{ "objects": [] }""");
        Assert.Equal(RuntimeOptions.DefaultMaxObjects, next.Runtime.Lifecycle.ObjectLimit);
    }

    [Fact]
    public void A_template_file_has_no_object_limit_of_its_own()
    {
        using var fx = new LoaderFixture();
        fx.Write("templates/a.json", """{ "maxObjects": 3, "root": { "id": "a" } }""");
        var e = fx.LoadFails(Scene(SpawnA));
        Assert.Equal("templates/a.json:1: unknown key 'maxObjects' (a template file has only 'root').", Assert.Single(e.Problems));
    }
}

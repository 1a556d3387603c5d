/*
 * Checks what Runtime.Clone copies, what it costs and in which order hooks run. The component
 * types here carry plain fields, clone a prefab from their own creation hook, or log their
 * object's name. Each test builds a template in code, clones it and looks at the copy, the
 * allocated bytes or the shared HookLog. Runtimes are created with RethrowFailures on, and no test
 * shares one with another.
 */
using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Data;

public class OnePlainField : Component
{
    [SceneField] public float a;
}

/// <summary>Plain values of every shape a designer sets, one of them declared on a base class.</summary>
public sealed class ManyPlainFields : OnePlainField
{
    [SceneField] public int count;
    [SceneField] public bool open;
    [SceneField] public double weight;
    [SceneField] public Fruit fruit;
    [SceneField] public Vector3 offset;
    [SceneField] public Quaternion turn;
    [SceneField] public Color tint;
    [SceneField] public string label = "";
    [SceneField] public List<float> steps = new();
    [SceneField] public List<Transform> places = new();

    // Not designer-set: a clone starts with its own default.
    public int runtimeOnly;
}

/// <summary>Clones its prefab from its creation hook: a build inside a build.</summary>
public sealed class CloneOnCreate : Component
{
    /// <summary>
    /// Must be a SceneField for the copy to have it when its hook runs. The result in made is
    /// unmarked, so a copy starts with null there.
    /// </summary>
    [SceneField] public SceneObject? prefab;
    public SceneObject? made;

    protected internal override void OnCreated()
    {
        // The null check matters on the template itself, where the component is added before
        // prefab is assigned.
        if (prefab != null) made = Runtime.Clone(prefab);
    }
}

/// <summary>Writes its object's name into the runtime's hook log when created.</summary>
public sealed class CreatedFlag : Component
{
    protected internal override void OnCreated() => Runtime.Shared<HookLog>().Lines.Add(Name);
}

public class ObjectClonerCopyTests
{
    [Fact]
    public void Every_designer_set_field_copies_including_inherited_ones_and_run_time_state_does_not()
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var template = runtime.CreateObject("template");
        var child = runtime.CreateObject("child", template.Transform);
        var source = template.AddComponent<ManyPlainFields>();
        source.a = 1.5f;
        source.count = -3;
        source.open = true;
        source.weight = 2.25;
        source.fruit = Fruit.Apple;
        source.offset = new Vector3(1, 2, 3);
        source.turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0f);
        source.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        source.label = "shelf";
        source.steps.AddRange(new[] { 1f, 2f });
        // Points at a child inside the template's own tree, so the copy's entry must point at the
        // copied child instead.
        source.places.Add(child.Transform);
        source.runtimeOnly = 42;

        // Cloning a component copies its whole object with children and returns the matching
        // component on the copy.
        var copy = runtime.Clone(source);

        Assert.Equal(1.5f, copy.a);
        Assert.Equal(-3, copy.count);
        Assert.True(copy.open);
        Assert.Equal(2.25, copy.weight);
        Assert.Equal(Fruit.Apple, copy.fruit);
        Assert.Equal(source.offset, copy.offset);
        Assert.Equal(source.turn, copy.turn);
        Assert.Equal(source.tint, copy.tint);
        Assert.Equal("shelf", copy.label);
        // A shared list would pass the content check below, so identity is tested first; otherwise
        // a change to one object's steps would show up in the other.
        Assert.NotSame(source.steps, copy.steps);
        Assert.Equal(new[] { 1f, 2f }, copy.steps);
        Assert.NotSame(source.places, copy.places);
        Assert.Same(copy.Transform.GetChild(0), Assert.Single(copy.places));
        Assert.Equal(0, copy.runtimeOnly);
    }

    [Fact]
    public void Copying_plain_fields_allocates_nothing_beyond_the_component()
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var few = runtime.CreateObject("few").AddComponent<OnePlainField>();
        var many = runtime.CreateObject("many").AddComponent<ManyPlainFields>();
        many.label = "shelf";
        // With both lists null there are no list contents to copy, which leaves only plain fields
        // and the component itself to measure.
        many.steps = null!;
        many.places = null!;

        // Measures a second clone, after the first has taken the one-time costs. The counter
        // covers this thread only, so work on other threads does not disturb it, and it is read
        // before the copy is destroyed so that destruction is not counted.
        long Bytes(Component template)
        {
            runtime.DestroyImmediate(runtime.Clone(template).SceneObject); // plans made, scratch grown, code jitted
            long before = GC.GetAllocatedBytesForCurrentThread();
            var copy = runtime.Clone(template);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            runtime.DestroyImmediate(copy.SceneObject);
            return bytes;
        }

        // Gives the bytes of one construction, including what field initialisers allocate, such as
        // the two empty lists of ManyPlainFields. The discarded first instance keeps first-use
        // costs out of the figure.
        static long New<T>() where T : new()
        {
            _ = new T();
            long before = GC.GetAllocatedBytesForCurrentThread();
            _ = new T();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The two clones differ only in the component: ten more plain fields cost its size and nothing else.
        Assert.Equal(New<ManyPlainFields>() - New<OnePlainField>(), Bytes(many) - Bytes(few));
    }

    [Fact]
    public void A_clone_maps_only_its_own_tree_whatever_was_cloned_before()
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var shelfTemplate = runtime.CreateObject("shelf");
        var place = runtime.CreateObject("place", shelfTemplate.Transform);
        shelfTemplate.AddComponent<ManyPlainFields>().places.Add(place.Transform);
        var pointer = runtime.CreateObject("pointer").AddComponent<ManyPlainFields>();
        pointer.places.Add(place.Transform); // outside the pointer's own tree

        // The order is the point: the first clone maps place to its copy, and the second then
        // meets the same place from outside its own tree. If the first mapping were still in
        // force, pointerCopy would refer to a child of firstCopy.
        var firstCopy = runtime.Clone(shelfTemplate);
        var pointerCopy = runtime.Clone(pointer);

        Assert.Same(firstCopy.Transform.GetChild(0), Assert.Single(firstCopy.GetComponent<ManyPlainFields>()!.places));
        Assert.Same(place.Transform, Assert.Single(pointerCopy.places));
    }

    [Fact]
    public void A_clone_made_by_a_creation_hook_runs_its_hooks_inside_and_the_outer_clone_goes_on_after()
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var prefab = runtime.CreateObject("prefab");
        prefab.AddComponent<CreatedFlag>();
        var template = runtime.CreateObject("template");
        template.AddComponent<CloneOnCreate>().prefab = prefab;
        for (int i = 0; i < 3; i++) runtime.CreateObject($"part{i}", template.Transform).AddComponent<CreatedFlag>();
        runtime.DestroyImmediate(runtime.Clone(prefab)); // a clone before, so that builds have had a list to reuse
        var log = runtime.Shared<HookLog>().Lines;
        // Cloning the prefab above wrote to the log as well, so it is emptied to leave only lines
        // from the clone under test.
        log.Clear();

        var copy = runtime.Clone(template);

        Assert.True(copy.GetComponent<CloneOnCreate>()!.made != null);
        // The root's hook clones prefab, whose own hook logs "prefab" before that inner call
        // returns. Only then do the three children of the outer copy log, in child order. An inner
        // build that overwrote the outer one's list of pending hooks would lose or reorder the
        // parts.
        Assert.Equal(new[] { "prefab", "part0", "part1", "part2" }, log);
    }
}

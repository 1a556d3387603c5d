/*
 * Supplies the component and data types that loader and cloner tests fill from scene data or code.
 * Fields marked SceneField carry the data, while unmarked ones such as a recipe's total hold
 * derived state. Creation hooks write to a HookLog shared through the runtime, so tests can see
 * which hooks ran and in what order. Others report or throw while loading.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Data;

// Component types the loader tests name in their scene data.
namespace Winery.Engine.Tests.Data;

/// <summary>
/// Value and position differ: Apple is second but has the value 5, so code that confuses the two
/// gives a visibly wrong result.
/// </summary>
public enum Fruit
{
    Grape,
    Apple = 5,
}

/// <summary>What hooks ran, per runtime.</summary>
public sealed class HookLog
{
    public List<string> Lines { get; } = new();
}

public struct Slot
{
    [SceneField] public Vector3 offset;
    [SceneField] public Transform? anchor;
}

/// <summary>
/// Its fields carry no SceneField mark, yet table entries name them directly as "Key" and "Value",
/// so renaming them breaks that data.
/// </summary>
public struct FruitPlace
{
    public Fruit Key;
    public Transform? Value;
}

public sealed class Recipe : ISceneDataCallbacks
{
    [SceneField] public string name = "";
    [SceneField] public List<int> amounts = new();

    // Derived, never stored.
    public int total = -1;

    public void OnBeforeSerialize()
    {
    }

    /// <summary>
    /// Starts again from zero, so running it twice does not double the sum: amounts 2 and 3 give 5
    /// each time. The initial -1 shows that it has not run.
    /// </summary>
    public void OnAfterDeserialize()
    {
        total = 0;
        foreach (var a in amounts) total += a;
    }
}

public abstract class Machine : Component
{
}

public sealed class Press : Machine
{
}

public sealed class Filler : Machine
{
}

public sealed class Shelf : Component
{
    [SceneField] public int capacity = 7;
    [SceneField] public long big;
    [SceneField] public byte small;
    [SceneField] public float speed;
    [SceneField] public double weight;
    [SceneField] public bool open;
    [SceneField] public string? label = "unset";
    [SceneField] public Fruit fruit = Fruit.Apple;
    [SceneField] public Vector3 offset;
    [SceneField] public Quaternion turn = Quaternion.Identity;
    [SceneField] public Color tint;
    [SceneField] public List<Transform> places = new();
    [SceneField] public Slot[] slots = Array.Empty<Slot>();
    [SceneField] public Recipe? recipe;
    [SceneField] public Worker? worker;
    [SceneField] public SceneObject? target;
    [SceneField] public Machine? machine;
    [SceneField] public Worker? prefab;
    [SceneField] public List<FruitPlace> table = new();
}

public sealed class Worker : Component
{
    [SceneField] public Shelf? home;

    /// <summary>
    /// Records whether home was already set when the hook ran; "none" means it was null at that
    /// moment.
    /// </summary>
    protected internal override void OnCreated() =>
        Runtime.Shared<HookLog>().Lines.Add($"created {Name} home={(home == null ? "none" : home.Name)}");
}

/// <summary>Checks its binding the way a button checks its click target.</summary>
public sealed class Checked : Component, ISceneDataValidation
{
    [SceneField] public string binding = "";

    public void ValidateSceneData(ICollection<string> problems)
    {
        if (binding != "ok") problems.Add($"binding '{binding}' names no method.");
    }
}

public sealed class ThrowsOnLoad : Component, ISceneDataCallbacks
{
    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize() => throw new InvalidOperationException("derived state is broken");
}

public sealed class NeedsParts : Component
{
    [SceneField(Required = true)] public Transform? anchor;
    [SceneField(Required = true)] public List<Transform> parts = new();
    [SceneField] public Transform? optional;
}

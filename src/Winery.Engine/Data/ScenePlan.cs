using System.Collections;
using System.Numerics;
using System.Reflection;
using Winery.Engine.Core;

namespace Winery.Engine.Data;

// What a scene or template file says, checked in full before anything exists in the runtime.
// Building turns a plan into objects; nothing in that step can fail on the data.

/// <summary>One scene or template file.</summary>
internal sealed class FilePlan
{
    public FilePlan(string name, bool isTemplate)
    {
        Name = name;
        IsTemplate = isTemplate;
    }

    /// <summary>How problems name the file.</summary>
    public string Name { get; }

    public bool IsTemplate { get; }

    public List<ObjectPlan> Roots { get; } = new();

    public Dictionary<string, ObjectPlan> Ids { get; } = new(StringComparer.Ordinal);

    public List<ComponentPlan> Components { get; } = new();

    /// <summary>The file's values until its field values are planned.</summary>
    public DataTree? Data { get; set; }

    /// <summary>Done with the file's values: they go back to their pool.</summary>
    public void ReleaseData()
    {
        Data?.Release();
        Data = null;
    }
}

internal sealed class ObjectPlan
{
    public ObjectPlan(FilePlan file, int line, string label)
    {
        File = file;
        Line = line;
        Label = label;
    }

    public FilePlan File { get; }

    public int Line { get; }

    /// <summary>How problems name the object: its id, or its name where it has none.</summary>
    public string Label { get; set; }

    public string? Id;
    public string Name = "Object";
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public int Layer;
    public string Tag = "Untagged";
    public bool Active = true;
    public readonly List<ComponentPlan> Components = new();
    public readonly List<ObjectPlan> Children = new();

    public SceneObject? Built;
}

internal sealed class ComponentPlan
{
    public ComponentPlan(ObjectPlan owner, Type type, int line)
    {
        Owner = owner;
        Type = type;
        Line = line;
    }

    public ObjectPlan Owner { get; }

    public Type Type { get; }

    public int Line { get; }

    public bool Enabled = true;

    /// <summary>The "fields" object, converted once every object of the file is known.</summary>
    public DataNode? FieldData;

    public readonly List<FieldValue> Values = new();

    public Component? Built;
}

internal readonly record struct FieldValue(FieldInfo Field, ValuePlan Value);

/// <summary>A field value waiting for the objects it may refer to.</summary>
internal abstract class ValuePlan
{
    public abstract object? Make();
}

internal sealed class ConstantValue : ValuePlan
{
    public static readonly ConstantValue Null = new(null);
    public static readonly ConstantValue True = new(true);
    public static readonly ConstantValue False = new(false);

    private readonly object? value;

    public ConstantValue(object? value) => this.value = value;

    public override object? Make() => value;
}

/// <summary>An object of the file being loaded, or its transform, or one of its components.</summary>
internal sealed class ReferenceValue : ValuePlan
{
    private readonly ObjectPlan target;
    private readonly ComponentPlan? component;
    private readonly bool transform;

    public ReferenceValue(ObjectPlan target, ComponentPlan? component, bool transform)
    {
        this.target = target;
        this.component = component;
        this.transform = transform;
    }

    /// <summary>The object referred to (or whose transform or component is).</summary>
    public ObjectPlan Target => target;

    public override object? Make()
    {
        if (component is not null) return component.Built;
        return transform ? target.Built!.Transform : target.Built;
    }
}

internal sealed class ListValue : ValuePlan
{
    private readonly Type collectionType;
    private readonly ValuePlan[] items;

    public ListValue(Type collectionType, ValuePlan[] items)
    {
        this.collectionType = collectionType;
        this.items = items;
    }

    public IReadOnlyList<ValuePlan> Items => items;

    public override object? Make()
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstanceFromArrayType(collectionType, items.Length);
            // An array of references takes its items as an object[] does (a renderer's materials,
            // thousands of them in a large scene); Array.SetValue is far slower.
            if (array is object?[] references)
            {
                for (int i = 0; i < items.Length; i++) references[i] = items[i].Make();
            }
            else
            {
                for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Make(), i);
            }
            return array;
        }
        // Made without a capacity: the constructor that takes one is found anew by each call, and these lists are short.
        var list = (IList)Activator.CreateInstance(collectionType)!;
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Make());
        return list;
    }
}

/// <summary>A plain data class or struct filled field by field.</summary>
internal sealed class DataValue : ValuePlan
{
    private readonly Type type;
    private readonly FieldValue[] fields;

    public DataValue(Type type, FieldValue[] fields)
    {
        this.type = type;
        this.fields = fields;
    }

    public override object? Make()
    {
        // Boxed, so that struct fields are set on the one copy that is returned.
        var obj = Activator.CreateInstance(type)!;
        for (int i = 0; i < fields.Length; i++) fields[i].Field.SetValue(obj, fields[i].Value.Make());
        if (obj is ISceneDataCallbacks cb) cb.OnAfterDeserialize();
        return obj;
    }
}

using System.Numerics;

namespace Winery.PlantBuilder;

/// <summary>One scene object as the scene file stores it.</summary>
internal sealed class Node
{
    public Node(string id, string name)
    {
        Id = id;
        Name = name;
    }

    public string Id { get; }
    public string Name { get; }
    public Vector3 Position { get; set; }
    public Vector3 Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public int Layer { get; set; }
    public string? Tag { get; set; }
    public bool Active { get; set; } = true;
    public List<Comp> Components { get; } = new();

    /// <summary>Whether the scene's shapes right under this node are drawn from one renderer on it (see <see cref="Models"/>).</summary>
    public bool FoldsShapes { get; private set; }
    public List<Node> Children { get; } = new();

    public Node At(float x, float y, float z)
    {
        Position = new Vector3(x, y, z);
        return this;
    }

    public Node At(Vector3 position)
    {
        Position = position;
        return this;
    }

    public Node Turned(float yDegrees)
    {
        Rotation = new Vector3(Rotation.X, yDegrees, Rotation.Z);
        return this;
    }

    public Node Rotated(float x, float y, float z)
    {
        Rotation = new Vector3(x, y, z);
        return this;
    }

    public Node Scaled(float x, float y, float z)
    {
        Scale = new Vector3(x, y, z);
        return this;
    }

    public Node Scaled(float s) => Scaled(s, s, s);

    public Node Inactive()
    {
        Active = false;
        return this;
    }

    public Node OnLayer(int layer)
    {
        Layer = layer;
        return this;
    }

    public Node Tagged(string tag)
    {
        Tag = tag;
        return this;
    }

    /// <summary>
    /// Marks a node whose shapes never move apart from it (a worker's head, a wall) to have them
    /// folded into one renderer when the scene is written.
    /// </summary>
    public Node FoldShapes()
    {
        FoldsShapes = true;
        return this;
    }

    /// <summary>Adds a child whose id extends this one's, so ids stay unique and readable.</summary>
    public Node Child(string name, string? idPart = null)
    {
        var child = new Node($"{Id}/{idPart ?? Slug(name)}", name);
        Children.Add(child);
        return child;
    }

    public Comp Add(string type)
    {
        var comp = new Comp(type);
        Components.Add(comp);
        return comp;
    }

    public Node With(string type, params (string Field, object? Value)[] fields)
    {
        var comp = Add(type);
        foreach (var (field, value) in fields) comp.Set(field, value);
        return this;
    }

    /// <summary>A reference to this object, or to its component of <paramref name="component"/> type.</summary>
    public Ref Ref(string? component = null) => new(Id, component);

    public static string Slug(string name) =>
        new(name.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray());
}

/// <summary>One component of a node with its designer-set fields, in the order they were set.</summary>
internal sealed class Comp
{
    public Comp(string type) => Type = type;

    public string Type { get; }
    public bool Enabled { get; set; } = true;
    public List<(string Field, object? Value)> Fields { get; } = new();

    public Comp Set(string field, object? value)
    {
        Fields.Add((field, value));
        return this;
    }
}

/// <summary>A reference to a scene object by id, optionally to one of its components.</summary>
internal sealed record Ref(string Id, string? Component = null);

/// <summary>A reference to a template file under content/templates.</summary>
internal sealed record TemplateRef(string Name);

/// <summary>A colour written as #RRGGBB.</summary>
internal readonly record struct Hex(string Value);

using System.Globalization;
using System.Numerics;

namespace Winery.PlantBuilder;

/// <summary>
/// Folds a node's plain shapes into one compound renderer on the node itself: each child that is
/// nothing but a shape (one mesh renderer with one material, no children, nothing referring to
/// it) becomes a part posed where the child stood, and its material joins the renderer's list,
/// shared by every part that looks the same. The game draws the parts exactly as it drew the
/// children, and a clone of the node is one object instead of one for each shape.
/// </summary>
internal static class Models
{
    public const string CompoundRenderer = "CompoundRenderer";

    /// <summary>Folds the plain shapes among <paramref name="node"/>'s children; the others stay children.</summary>
    public static Node Folded(this Node node)
    {
        var referenced = new HashSet<string>(StringComparer.Ordinal);
        CollectReferences(node, referenced);
        return node.Folded(referenced);
    }

    /// <summary>Folds the shapes of every node marked with <see cref="Node.FoldShapes"/>, leaving those anything in the scene refers to.</summary>
    public static List<Node> FoldMarked(this List<Node> roots)
    {
        var referenced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var root in roots) CollectReferences(root, referenced);
        foreach (var root in roots) FoldMarked(root, referenced);
        return roots;
    }

    private static void FoldMarked(Node node, HashSet<string> referenced)
    {
        if (node.FoldsShapes) node.Folded(referenced);
        foreach (var child in node.Children) FoldMarked(child, referenced);
    }

    private static Node Folded(this Node node, HashSet<string> referenced)
    {
        var materials = new List<object?>();
        var keys = new List<string>();
        var parts = new List<object>();
        for (int i = 0; i < node.Children.Count; i++)
        {
            var child = node.Children[i];
            if (!IsPlainShape(node, child, referenced)) continue;
            var renderer = child.Components[0];
            var mesh = renderer.Fields.Single(f => f.Field == "mesh").Value;
            var material = renderer.Fields.SingleOrDefault(f => f.Field == "materials").Value is object[] { Length: 1 } list ? list[0] : null;
            parts.Add(Part(mesh, child, material is null ? 0 : IndexOf(material, materials, keys)));
            node.Children.RemoveAt(i--);
        }
        if (parts.Count == 0) return node;
        var compound = node.Add(CompoundRenderer);
        if (materials.Count > 0) compound.Set("materials", materials.ToArray());
        compound.Set("parts", parts.ToArray());
        return node;
    }

    private static bool IsPlainShape(Node parent, Node child, HashSet<string> referenced)
    {
        if (child.Children.Count > 0 || !child.Active || child.Tag is not null || child.Layer != parent.Layer || referenced.Contains(child.Id)) return false;
        if (child.Components is not [{ Type: "MeshRenderer", Enabled: true } renderer]) return false;
        // A second material paints a shape's top face, which a part has not.
        foreach (var (field, value) in renderer.Fields)
            if (field is not ("mesh" or "materials") || (field == "materials" && value is not object[] { Length: <= 1 })) return false;
        return true;
    }

    private static (string, object?)[] Part(object? mesh, Node child, int material)
    {
        var fields = new List<(string, object?)> { ("mesh", mesh) };
        if (child.Position != Vector3.Zero) fields.Add(("position", child.Position));
        if (child.Rotation != Vector3.Zero) fields.Add(("rotation", child.Rotation));
        if (child.Scale != Vector3.One) fields.Add(("scale", child.Scale));
        if (material != 0) fields.Add(("material", material));
        return fields.ToArray();
    }

    /// <summary>The material's place in <paramref name="materials"/>, added at the end when none there looks the same.</summary>
    private static int IndexOf(object material, List<object?> materials, List<string> keys)
    {
        string key = Key(material);
        int at = keys.IndexOf(key);
        if (at >= 0) return at;
        keys.Add(key);
        materials.Add(material);
        return materials.Count - 1;
    }

    private static string Key(object? value) => value switch
    {
        null => "null",
        Hex h => h.Value,
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        Vector2 v => $"{Key(v.X)},{Key(v.Y)}",
        IEnumerable<(string Field, object? Value)> record => "{" + string.Join(";", record.Select(f => $"{f.Field}={Key(f.Value)}")) + "}",
        _ => value.ToString() ?? "",
    };

    private static void CollectReferences(Node node, HashSet<string> into)
    {
        foreach (var comp in node.Components)
            foreach (var (_, value) in comp.Fields)
                CollectReferences(value, into);
        foreach (var child in node.Children) CollectReferences(child, into);
    }

    private static void CollectReferences(object? value, HashSet<string> into)
    {
        switch (value)
        {
            case Ref r:
                into.Add(r.Id);
                break;
            case IEnumerable<(string, object?)> record:
                foreach (var (_, v) in record) CollectReferences(v, into);
                break;
            case string:
                break;
            case System.Collections.IEnumerable list:
                foreach (var item in list) CollectReferences(item, into);
                break;
        }
    }
}

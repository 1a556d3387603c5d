using System.Numerics;

namespace Winery.PlantBuilder;

/// <summary>UI pieces for scene data: rects, panels, labels and buttons with their click bindings.</summary>
internal static class Ui
{
    public const int Layer = 5;

    public static Node Rect(this Node node, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        node.OnLayer(Layer);
        node.With("UiRect", ("anchorMin", anchorMin), ("anchorMax", anchorMax), ("pivot", pivot), ("anchoredPosition", position), ("sizeDelta", size));
        return node;
    }

    /// <summary>A child pinned at one anchor point of its parent.</summary>
    public static Node Element(this Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        parent.Child(name).Rect(anchor, anchor, anchor, position, size);

    public static Node Panel(this Node node, string color, float radius = 14f)
    {
        node.With("UiImage", ("color", new Hex(color)), ("sprite", "rounded"), ("cornerRadius", radius));
        return node;
    }

    public static Node Label(this Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, string color = Palette.Text, bool bold = false, string alignment = "MiddleCenter") =>
        parent.Element(name, anchor, position, size).Text(text, fontSize, color, bold, alignment);

    public static Node Text(this Node node, string text, float fontSize, string color = Palette.Text, bool bold = false, string alignment = "MiddleCenter") =>
        node.With("UiText", ("text", text), ("fontSize", fontSize), ("color", new Hex(color)), ("bold", bold), ("alignment", alignment));

    /// <summary>
    /// A row of elements that the flow layout places: one row as wide as its children when
    /// <paramref name="wrap"/> is false, rows within the element's width when true.
    /// </summary>
    public static Node Flow(this Node node, Vector2 padding, Vector2 spacing, bool wrap = false, string justify = "Start") =>
        node.With("UiFlowLayout", ("padding", padding), ("spacing", spacing), ("wrap", wrap), ("fitHeight", true), ("justify", justify));

    /// <summary>An element of a flow row: the layout gives it its place, so it starts at its parent's top-left corner.</summary>
    public static Node Item(this Node parent, string name, Vector2 size) => parent.Element(name, new Vector2(0, 1), Vector2.Zero, size);

    /// <summary>A call of a public operation bound in data: target component, method, at most one constant.</summary>
    public static object Call(Ref target, string method, object? argument = null)
    {
        var fields = new List<(string, object?)> { ("target", target), ("method", method) };
        var arg = argument switch
        {
            null => null,
            bool b => new (string, object?)[] { ("kind", "Bool"), ("boolValue", b) },
            int i => new (string, object?)[] { ("kind", "Int"), ("intValue", i) },
            float f => new (string, object?)[] { ("kind", "Float"), ("floatValue", f) },
            string s => new (string, object?)[] { ("kind", "String"), ("stringValue", s) },
            _ => throw new ArgumentException("A click binding takes a bool, int, float or string."),
        };
        if (arg is not null) fields.Add(("argument", arg));
        return fields.ToArray();
    }

    public static Node Button(this Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, params object[] calls)
    {
        var node = parent.Element(name, anchor, position, size).Panel(Palette.Button, 12f);
        node.With("UiButton",
            ("targetGraphic", node.Ref("UiImage")),
            ("normalColor", new Hex("#FFFFFF")),
            ("highlightedColor", new Hex("#E8D8E2")),
            ("pressedColor", new Hex("#BFA6B5")),
            ("onClick", calls));
        node.Label("Text", new Vector2(0.5f, 0.5f), Vector2.Zero, size, text, fontSize, Palette.ButtonText, bold: true);
        return node;
    }
}

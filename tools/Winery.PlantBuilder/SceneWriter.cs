/*
 * Turns trees of nodes into indented JSON text and leaves saving it to the caller. A scene lists
 * its roots under "objects", while a template puts a single node under "root"; both run inside
 * Write, which owns the stream and the JSON writer. From there WriteNode recurses through the
 * children and passes components on, and their field values end in WriteValue, which picks the
 * JSON form by runtime type. Properties at their default are left out, so whatever reads the files
 * must assume the same defaults as Node and Comp.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Winery.PlantBuilder;

/// <summary>Writes nodes as scene and template files, in a stable order so the output diffs well.</summary>
internal static class SceneWriter
{
    private static readonly JsonWriterOptions Options = new() { Indented = true };

    public static string Scene(IEnumerable<Node> roots)
    {
        return Write(w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("objects");
            w.WriteStartArray();
            foreach (var root in roots) WriteNode(w, root);
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    public static string Template(Node root)
    {
        return Write(w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("root");
            WriteNode(w, root);
            w.WriteEndObject();
        });
    }

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it when disposed, so its using block must
        // close before the stream is read; otherwise the text would be cut short. Replacing line
        // ends makes the result the same on every platform, and touches only the layout, since
        // line breaks inside strings are escaped.
        using (var writer = new Utf8JsonWriter(stream, Options)) body(writer);
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    private static void WriteNode(Utf8JsonWriter w, Node node)
    {
        w.WriteStartObject();
        // Ref values point at this id, and nothing here checks that it is unique or that a
        // referenced one exists.
        w.WriteString("id", node.Id);
        w.WriteString("name", node.Name);
        // The values skipped here match Node's initial ones: zero position and rotation, scale
        // one, layer 0, no tag, active. Changing a default there means changing its test here.
        if (node.Position != Vector3.Zero) WriteVector(w, "position", node.Position);
        if (node.Rotation != Vector3.Zero) WriteVector(w, "rotation", node.Rotation);
        if (node.Scale != Vector3.One) WriteVector(w, "scale", node.Scale);
        if (node.Layer != 0) w.WriteNumber("layer", node.Layer);
        if (node.Tag is not null) w.WriteString("tag", node.Tag);
        if (!node.Active) w.WriteBoolean("active", false);
        if (node.Components.Count > 0)
        {
            w.WritePropertyName("components");
            w.WriteStartArray();
            // Components keep the order they were added in, which Scenes relies on when it puts
            // the camera's framing last.
            foreach (var comp in node.Components) WriteComponent(w, comp);
            w.WriteEndArray();
        }
        if (node.Children.Count > 0)
        {
            w.WritePropertyName("children");
            w.WriteStartArray();
            foreach (var child in node.Children) WriteNode(w, child);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void WriteComponent(Utf8JsonWriter w, Comp comp)
    {
        w.WriteStartObject();
        w.WriteString("type", comp.Type);
        if (!comp.Enabled) w.WriteBoolean("enabled", false);
        if (comp.Fields.Count > 0)
        {
            w.WritePropertyName("fields");
            w.WriteStartObject();
            // A field set to null is still written, as null, and one set twice appears twice.
            foreach (var (field, value) in comp.Fields)
            {
                w.WritePropertyName(field);
                WriteValue(w, value);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WritePropertyName(name);
        WriteValue(w, v);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        // Case order matters: a string is itself enumerable, and a sequence of name and value
        // pairs would also match the plain list case, so both come before it.
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case float f: w.WriteRawValue(Number(f)); break;
            // Narrowed to float first, so a double 0.1 also prints as "0.1"; one beyond float's
            // range becomes infinity and is rejected by Number.
            case double d: w.WriteRawValue(Number((float)d)); break;
            case string s: w.WriteStringValue(s); break;
            case Hex h: w.WriteStringValue(h.Value); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case Vector2 v:
                w.WriteStartArray();
                w.WriteRawValue(Number(v.X));
                w.WriteRawValue(Number(v.Y));
                w.WriteEndArray();
                break;
            case Vector3 v:
                w.WriteStartArray();
                w.WriteRawValue(Number(v.X));
                w.WriteRawValue(Number(v.Y));
                w.WriteRawValue(Number(v.Z));
                w.WriteEndArray();
                break;
            case Ref r:
                w.WriteStartObject();
                w.WriteString("ref", r.Id);
                if (r.Component is not null) w.WriteString("component", r.Component);
                w.WriteEndObject();
                break;
            case TemplateRef t:
                w.WriteStartObject();
                w.WriteString("template", t.Name);
                w.WriteEndObject();
                break;
            // Pairs become an object: a config of ("OffsetSpeed", 0.35f) gives {"OffsetSpeed":
            // 0.35}. Only pairs typed as (string, object?) match.
            case IEnumerable<(string, object?)> record:
                w.WriteStartObject();
                foreach (var (k, v) in record)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            // An unsupported type, such as long, stops the whole write, so no partial text is
            // returned.
            default: throw new ArgumentException($"Cannot write a {value.GetType().Name} into a scene file.");
        }
    }

    // Short, round-trippable and culture-free: 0.1 stays "0.1", 2 stays "2".
    private static string Number(float f)
    {
        // JSON has no number form for NaN or infinity.
        if (!float.IsFinite(f)) throw new ArgumentException("Scene numbers must be finite.");
        return f.ToString("R", CultureInfo.InvariantCulture);
    }
}

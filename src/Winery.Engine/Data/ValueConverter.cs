/*
 * Turns a node of scene data into a ValuePlan for a given C# type. Convert looks up the type's
 * Shape in a cache shared by all loads and picks the conversion by it; nullable values, lists and
 * data objects call Convert again for what they hold, so nested data becomes a tree of plans.
 * References resolve through the file's id table or the planner's Template, which may plan another
 * file in the middle of a conversion. A null result means failure, with the problem recorded by
 * this call or an earlier one; a null in the data is the plan ConstantValue.Null instead.
 */
using System.Globalization;
using System.Numerics;
using Winery.Engine.Audio;
using Winery.Engine.Core;

namespace Winery.Engine.Data;

/// <summary>
/// Reads one field value by the field's C# type. Every mismatch is a problem; nothing is
/// guessed (a number is not read as text, a missing enum name is not a default).
/// </summary>
internal sealed class ValueConverter
{
    // Type facts, the same for every runtime: an enum's names, and each one's value ready to set.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (string[] Names, Dictionary<string, ConstantValue> Values)> EnumNames = new();

    private readonly ScenePlanner planner;
    // How problems name an item of a list or a field of a data object ("places[2]", "entry.count"):
    // made once per load, as the same names stand in thousands of components.
    private readonly Dictionary<(string?, int), string> itemNames = new();
    private readonly Dictionary<(string?, string), string> memberNames = new();

    public ValueConverter(ScenePlanner planner) => this.planner = planner;

    private string ItemName(string? list, int index)
    {
        // A nested place builds on the name of the one above it: index 2 of "places" gives
        // "places[2]", and the key count inside that item gives "places[2].count".
        if (!itemNames.TryGetValue((list, index), out var name)) itemNames.Add((list, index), name = $"{list}[{index}]");
        return name;
    }

    private string MemberName(string? data, string key)
    {
        if (!memberNames.TryGetValue((data, key), out var name)) memberNames.Add((data, key), name = $"{data}.{key}");
        return name;
    }

    public string? Text(DataNode node, Where where)
    {
        // Null is refused here, while Convert accepts it for a string field. An object's id, name
        // and tag and the names inside a reference are read this way, so none of them can be null.
        if (node.Kind == DataKind.String) return node.Text;
        Wrong(where, node, "text");
        return null;
    }

    /// <summary>How data sets a field type; the type's own kind, or the kind of thing a list holds.</summary>
    private enum Shape : byte { Text, Bool, Nullable, Enum, Integer, Single, Double, Vector2, Vector3, Vector4, Quaternion, Color, Clip, Reference, List, Data, Unsupported }

    // Type facts, the same for every runtime: asking a type what it is costs more than the rest of
    // a value's conversion, and a large scene converts tens of thousands of values of a few dozen types.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (Shape Shape, Type? Inner)> Shapes = new();

    /// <summary>
    /// The tests run from exact types to broader ones and the first match wins, so IsDataType is
    /// asked only about a type that nothing above has claimed. Inner is filled for Nullable and
    /// List alone: int? gives (Nullable, int) and List&lt;float&gt; gives (List, float).
    /// </summary>
    private static (Shape Shape, Type? Inner) ShapeOf(Type type) => Shapes.GetOrAdd(type, static type =>
    {
        if (type == typeof(string)) return (Shape.Text, null);
        if (type == typeof(bool)) return (Shape.Bool, null);
        if (Nullable.GetUnderlyingType(type) is Type inner) return (Shape.Nullable, inner);
        if (type.IsEnum) return (Shape.Enum, null);
        if (IsInteger(type)) return (Shape.Integer, null);
        if (type == typeof(float)) return (Shape.Single, null);
        if (type == typeof(double)) return (Shape.Double, null);
        if (type == typeof(Vector2)) return (Shape.Vector2, null);
        if (type == typeof(Vector3)) return (Shape.Vector3, null);
        if (type == typeof(Vector4)) return (Shape.Vector4, null);
        if (type == typeof(Quaternion)) return (Shape.Quaternion, null);
        if (type == typeof(Color)) return (Shape.Color, null);
        if (type == typeof(AudioClip)) return (Shape.Clip, null);
        if (typeof(EngineObject).IsAssignableFrom(type)) return (Shape.Reference, null);
        if (type.IsArray && type.GetArrayRank() == 1) return (Shape.List, type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return (Shape.List, type.GetGenericArguments()[0]);
        if (DataFields.IsDataType(type)) return (Shape.Data, null);
        return (Shape.Unsupported, null);
    });

    /// <summary>The value's plan, or null with the problem recorded.</summary>
    public ValuePlan? Convert(DataNode node, Type type, Where where, FilePlan? file = null)
    {
        // The file is needed only to resolve a "ref"; the planner leaves it out for an object's
        // own keys such as active and layer, which hold no references.
        var (shape, inner) = ShapeOf(type);
        switch (shape)
        {
            case Shape.Text:
                // A null in the data becomes a plan that sets null. Returning a plain null here
                // would read as a failure.
                if (node.Kind == DataKind.Null) return ConstantValue.Null;
                return node.Kind == DataKind.String ? new ConstantValue(node.Text) : Wrong(where, node, "text");
            case Shape.Bool:
                if (node.Kind == DataKind.True) return ConstantValue.True;
                if (node.Kind == DataKind.False) return ConstantValue.False;
                return Wrong(where, node, "true or false");
            case Shape.Nullable:
                // A value other than null is converted as the inner type, so its problems read as
                // for a plain field: text in an int? field is reported with "expected a whole
                // number".
                return node.Kind == DataKind.Null ? ConstantValue.Null : Convert(node, inner!, where, file);
            case Shape.Enum: return Enum(node, type, where);
            case Shape.Integer: return Integer(node, type, where);
            case Shape.Single: return Real(node, true, where, out double f) ? new ConstantValue((float)f) : null;
            case Shape.Double: return Real(node, false, where, out double d) ? new ConstantValue(d) : null;
            case Shape.Vector2: return Floats(node, where, out Vector2 v2) ? new ConstantValue(v2) : null;
            case Shape.Vector3: return Floats(node, where, out Vector3 v3) ? new ConstantValue(v3) : null;
            case Shape.Vector4: return Floats(node, where, out Vector4 v4) ? new ConstantValue(v4) : null;
            case Shape.Quaternion: return Floats(node, where, out Vector3 e) ? new ConstantValue(MathUtil.Euler(e.X, e.Y, e.Z)) : null;
            case Shape.Color:
                if (node.Kind == DataKind.String && Color.TryParseHex(node.Text!, out var color)) return new ConstantValue(color);
                return Wrong(where, node, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            case Shape.Clip: return Clip(node, where);
            case Shape.Reference: return Reference(node, type, where, file);
            case Shape.List: return List(node, type, inner!, where, file);
            case Shape.Data: return Data(node, type, where, file);
            default:
                planner.Problem(where, node, $"a field of type {type.Name} cannot be set from scene data.");
                return null;
        }
    }

    private ValuePlan? Wrong(Where where, DataNode node, string expected)
    {
        planner.Problem(where, node, $"expected {expected}, found {node.Describe()}.");
        return null;
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private ValuePlan? Integer(DataNode node, Type type, Where where)
    {
        if (node.Kind != DataKind.Number) return Wrong(where, node, "a whole number");
        // Read on its own because a ulong above long.MaxValue would not parse as long; the other
        // integer types fit in a long.
        if (type == typeof(ulong))
        {
            if (node.TryParse(out ulong u)) return new ConstantValue(u);
        }
        else if (node.TryParse(out long n))
        {
            var (min, max) = Range(type);
            // ChangeType boxes the number as the field's exact type. The planner unboxes the
            // object limit and the layer with a cast to int, which would throw on a boxed long.
            if (n >= min && n <= max) return new ConstantValue(System.Convert.ChangeType(n, type, CultureInfo.InvariantCulture));
            planner.Problem(where, node, $"{node.Text} is out of range for {type.Name} ({min} to {max}).");
            return null;
        }
        string text = node.Text!;
        // Reached when the number did not parse as an integer of the right kind; the double tells
        // why. 1.5 has a fraction and is not whole, while 1e30 is whole but too large, and -1 for
        // a ulong is whole but too small.
        bool whole = node.TryParse(out double d) && double.IsFinite(d) && Math.Floor(d) == d;
        planner.Problem(where, node, whole ? $"{text} is out of range for {type.Name}." : $"expected a whole number, found {text}.");
        return null;
    }

    private static (long Min, long Max) Range(Type t)
    {
        // Integer handles ulong before it calls this, so the last return stands for long.
        if (t == typeof(int)) return (int.MinValue, int.MaxValue);
        if (t == typeof(short)) return (short.MinValue, short.MaxValue);
        if (t == typeof(byte)) return (byte.MinValue, byte.MaxValue);
        if (t == typeof(sbyte)) return (sbyte.MinValue, sbyte.MaxValue);
        if (t == typeof(ushort)) return (ushort.MinValue, ushort.MaxValue);
        if (t == typeof(uint)) return (uint.MinValue, uint.MaxValue);
        return (long.MinValue, long.MaxValue);
    }

    /// <summary>A float; false with the problem recorded.</summary>
    public bool Single(DataNode node, Where where, out float value)
    {
        bool ok = Real(node, true, where, out double d);
        value = (float)d;
        return ok;
    }

    private bool Real(DataNode node, bool single, Where where, out double value)
    {
        value = 0;
        if (node.Kind != DataKind.Number)
        {
            // These words arrive as text, so they get a message of their own instead of the plain
            // "expected a number".
            if (node.Kind == DataKind.String && node.Text is "NaN" or "Infinity" or "-Infinity" or "inf" or "-inf")
                planner.Problem(where, node, $"NaN and infinities are not allowed, found \"{node.Text}\".");
            else
                Wrong(where, node, "a number");
            return false;
        }
        // 1e39 is a finite double but lies above float.MaxValue (about 3.4e38), so for a float
        // field the later cast would give infinity and it is refused here; a double field takes
        // it.
        if (!node.TryParse(out value) || !double.IsFinite(value) || (single && Math.Abs(value) > float.MaxValue))
        {
            planner.Problem(where, node, $"{node.Text} is out of range for {(single ? "float" : "double")}.");
            return false;
        }
        return true;
    }

    private bool Floats(DataNode node, Where where, out Vector2 value)
    {
        // The type of the out argument picks the overload, and with it how many numbers the list
        // must have. The vector is built even when ok is false, so a caller must look at the
        // result before using it.
        Span<float> v = stackalloc float[2];
        bool ok = Floats(node, v, where);
        value = new Vector2(v[0], v[1]);
        return ok;
    }

    /// <summary>A list of three numbers, as a position, an angle triple or a scale is written; false with the problem recorded.</summary>
    public bool Floats(DataNode node, Where where, out Vector3 value)
    {
        Span<float> v = stackalloc float[3];
        bool ok = Floats(node, v, where);
        value = new Vector3(v[0], v[1], v[2]);
        return ok;
    }

    private bool Floats(DataNode node, Where where, out Vector4 value)
    {
        Span<float> v = stackalloc float[4];
        bool ok = Floats(node, v, where);
        value = new Vector4(v[0], v[1], v[2], v[3]);
        return ok;
    }

    private bool Floats(DataNode node, Span<float> values, Where where)
    {
        int count = values.Length;
        if (node.Kind != DataKind.Array || node.Count != count)
        {
            Wrong(where, node, $"a list of {count} numbers");
            return false;
        }
        bool ok = true;
        int i = 0;
        foreach (var item in node.Items)
        {
            // A bad number does not end the loop, so each one is recorded: [1, "a", true] gives
            // two problems. The index moves on either way, which keeps the values in step with the
            // list.
            if (Real(item, true, where, out double d)) values[i] = (float)d;
            else ok = false;
            i++;
        }
        return ok;
    }

    private ValuePlan? Enum(DataNode node, Type type, Where where)
    {
        if (node.Kind == DataKind.String)
        {
            // Built when an enum type is first met and then shared by all loads, so fields set to
            // the same name share one ConstantValue. Names match only in their exact case.
            var (names, values) = EnumNames.GetOrAdd(type, static t =>
            {
                var all = System.Enum.GetNames(t);
                var byName = new Dictionary<string, ConstantValue>(StringComparer.Ordinal);
                foreach (var name in all) byName[name] = new ConstantValue(System.Enum.Parse(t, name, ignoreCase: false));
                return (all, byName);
            });
            if (values.TryGetValue(node.Text!, out var known)) return known;
            planner.Problem(where, node, $"'{node.Text}' is not a {type.Name} (one of {string.Join(", ", names)}).");
            return null;
        }
        if (node.Kind == DataKind.Number)
        {
            if (node.TryParse(out long n))
            {
                // IsDefined takes declared values only: with flags 1 and 2 declared, 3 is refused
                // unless the enum declares it too.
                var value = System.Enum.ToObject(type, n);
                if (System.Enum.IsDefined(type, value)) return new ConstantValue(value);
            }
            planner.Problem(where, node, $"{node.Text} is not a value of {type.Name}.");
            return null;
        }
        return Wrong(where, node, $"a {type.Name} name");
    }

    private ValuePlan? List(DataNode node, Type collection, Type element, Where where, FilePlan? file)
    {
        if (node.Kind != DataKind.Array) return Wrong(where, node, "a list");
        var items = new ValuePlan[node.Count];
        bool ok = true;
        int i = 0;
        foreach (var item in node.Items)
        {
            var plan = Convert(item, element, where with { Field = ItemName(where.Field, i) }, file);
            if (plan is null) ok = false;
            else items[i] = plan;
            i++;
        }
        // The loop converts all items before giving up, so that each bad one is recorded. A failed
        // item leaves a gap in the array, so a single failure drops the whole list.
        return ok ? new ListValue(collection, items) : null;
    }

    private ValuePlan? Data(DataNode node, Type type, Where where, FilePlan? file)
    {
        // Null fits a class only; for a struct it falls through to the next check and is a problem
        // there.
        if (node.Kind == DataKind.Null && !type.IsValueType) return ConstantValue.Null;
        if (node.Kind != DataKind.Object) return Wrong(where, node, $"an object of {type.Name} fields");
        var map = DataFields.Of(type);
        // Sized for one entry per key, while set moves on only for a converted field. When a key
        // fails, slots are left unused, and ok keeps such an array from leaving the method.
        var fields = new FieldValue[node.Count];
        int set = 0;
        bool ok = true;
        foreach (var (key, value) in node.Properties)
        {
            var at = where with { Field = MemberName(where.Field, key) };
            if (!map.TryGetValue(key, out var field))
            {
                planner.Problem(at, value, ScenePlanner.UnknownField(key, type, map));
                ok = false;
                continue;
            }
            var plan = Convert(value, field.FieldType, at, file);
            if (plan is null) ok = false;
            else fields[set++] = new FieldValue(field, plan);
        }
        return ok ? new DataValue(type, fields) : null;
    }

    private ValuePlan? Reference(DataNode node, Type type, Where where, FilePlan? file)
    {
        if (node.Kind == DataKind.Null) return ConstantValue.Null;
        const string Shape = "a reference: null, { \"ref\": \"id\" } or { \"template\": \"name\" }, with \"component\": \"Type\" to pick one";
        if (node.Kind != DataKind.Object) return Wrong(where, node, Shape);
        DataNode? refNode = null, templateNode = null, componentNode = null;
        foreach (var (key, value) in node.Properties)
        {
            switch (key)
            {
                case "ref": refNode = value; break;
                case "template": templateNode = value; break;
                case "component": componentNode = value; break;
                default:
                    planner.Problem(where, value, $"unknown key '{key}' in a reference (it has ref or template, and component).");
                    return null;
            }
        }
        // The two sides are equal when both keys are there or neither is, and a reference needs
        // exactly one. An empty object or a lone "component" ends here.
        if ((refNode is null) == (templateNode is null)) return Wrong(where, node, Shape);
        // What to look for on the target. It starts as the field's type, and "component" can only
        // narrow it: the named type has to be the field's type or derive from it.
        Type want = type;
        if (componentNode is not null)
        {
            if (Text(componentNode.Value, where) is not string compName) return null;
            if (compName == nameof(Transform)) want = typeof(Transform);
            else if (!planner.Registry.TryFind(compName, out want, out var why))
            {
                planner.Problem(where, componentNode.Value, why);
                return null;
            }
            if (!type.IsAssignableFrom(want))
            {
                planner.Problem(where, componentNode.Value, $"a {want.Name} does not fit a field of type {type.Name}.");
                return null;
            }
        }
        if (refNode is not null)
        {
            if (Text(refNode.Value, where) is not string id) return null;
            // Values are converted after the whole structure, so the table is complete and the
            // target may stand further down the file. Without a file there is no table to search,
            // which counts as not found.
            if (file is null || !file.Ids.TryGetValue(id, out var target))
            {
                planner.Problem(where, refNode.Value, $"no object has the id '{id}' in this file.");
                return null;
            }
            return Pick(target, want, where, refNode.Value, $"object '{id}'");
        }
        if (Text(templateNode!.Value, where) is not string name) return null;
        // Three outcomes: a plan of this load, a root built by an earlier load, or null with its
        // problem already recorded, which needs no second message here.
        switch (planner.Template(name, where, templateNode.Value.Line))
        {
            case ObjectPlan root:
                return Pick(root, want, where, templateNode.Value, $"the root of template '{name}'");
            case SceneObject built:
                // The object exists already, so the plan is a constant that holds the object or
                // its component, not a ReferenceValue that points to another plan.
                if (want == typeof(SceneObject) || want == typeof(EngineObject)) return new ConstantValue(built);
                if (built.GetComponent(want) is Component c) return new ConstantValue(c);
                planner.Problem(where, templateNode.Value, $"the root of template '{name}' has no {want.Name}.");
                return null;
            default:
                return null;
        }
    }

    /// <summary>A clip is named by its sound (see <see cref="AudioSystem.LoadClip"/>), made now so a bad recipe fails the load.</summary>
    private ValuePlan? Clip(DataNode node, Where where)
    {
        if (node.Kind == DataKind.Null) return ConstantValue.Null;
        if (node.Kind != DataKind.String) return Wrong(where, node, "a sound name");
        try
        {
            // Only a SoundRecipeException becomes a problem with its place in the file; another
            // exception passes through to the caller.
            return new ConstantValue(planner.Runtime.Audio.LoadClip(node.Text!));
        }
        catch (SoundRecipeException e)
        {
            planner.Problem(where, node, e.Message);
            return null;
        }
    }

    private ReferenceValue? Pick(ObjectPlan target, Type want, Where where, DataNode node, string what)
    {
        // A field typed EngineObject gets the object itself, not one of its components.
        if (want == typeof(SceneObject) || want == typeof(EngineObject)) return new ReferenceValue(target, null, transform: false);
        // The transform comes first on every object, as a component search finds it.
        if (want.IsAssignableFrom(typeof(Transform))) return new ReferenceValue(target, null, transform: true);
        // The first match in file order wins, and a base type matches its derived ones: of two
        // components that both fit the field, the one listed first is taken. Naming a type under
        // "component" is how the data picks the other, if their types differ.
        foreach (var c in target.Components)
            if (want.IsAssignableFrom(c.Type)) return new ReferenceValue(target, c, transform: false);
        planner.Problem(where, node, $"{what} has no {want.Name}.");
        return null;
    }
}

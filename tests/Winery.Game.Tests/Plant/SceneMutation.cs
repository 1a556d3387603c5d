using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Winery.Game.Tests.Plant;

/// <summary>The ways a scene file goes wrong in the hands of a designer, a merge or a full disk.</summary>
public enum MutationKind
{
    CutShort,
    WrongKind,
    RawNumber,
    NaNText,
    UnknownType,
    OtherComponentType,
    UnknownKey,
    RemoveKey,
    MissingRef,
    DuplicateId,
    RefCycle,
    EmptyList,
    DuplicateElement,
    DeepNesting,
    NotUtf8,
    LoneSurrogate,
}

/// <summary>
/// One change to a scene file: its kind, which of the candidate places it hits and which variant
/// it takes (both taken modulo what there is). Applied to the parsed file, then written out with
/// one value a line, so that problems have real lines to name.
/// </summary>
public sealed record SceneMutation(MutationKind Kind, int Target, int Variant)
{
    private const string RawMarker = "@@raw@@";

    private static readonly string[] RawNumbers =
        { "NaN", "Infinity", "-Infinity", "1e999", "-1e999", "1e39", "-3.5e38", "99999999999999999999999", "2147483648", "-2147483649", "18446744073709551616", "-0", "1.5", "0.0000000000000000000000000000000000000000000001" };

    private static readonly string[] NaNTexts = { "NaN", "Infinity", "-inf", "", "12", "#zz" };

    // Names a file might carry that must never become components: types of the runtime and the
    // BCL, a game type that is not a component, paths, and near misses of real names.
    private static readonly string[] BadTypes =
    {
        "System.IO.File", "System.Diagnostics.Process", "Winery.Engine.Runtime", "Runtime", "SettingsStore",
        "ProductionStats", "Transform", "Component", "EngineObject", "../Worker", "Core.AI.Worker.Worker",
        "worker", "Worker ", "", "Item`1", "List`1", "Object", "String",
    };

    private static readonly string[] Keys = { "bogus", "Type", "fields", "ref", "children", "id", "__proto__", "$type" };

    private static readonly Func<JsonNode?>[] Kinds =
    {
        () => JsonValue.Create("text"), () => JsonValue.Create(42), () => JsonValue.Create(-1), () => JsonValue.Create(true),
        () => null, () => new JsonArray(), () => new JsonObject(), () => new JsonArray(1, 2, 3),
        () => new JsonObject { ["ref"] = "plant" }, () => new JsonObject { ["template"] = "items/Nothing" },
    };

    public override string ToString() => $"{Kind} at {Target}, variant {Variant}";

    private static readonly byte[][] NotUtf8Bytes = { new byte[] { 0xFF }, new byte[] { 0xE9 }, new byte[] { 0xE2, 0x82 }, new byte[] { 0xC0, 0xAF }, new byte[] { 0xED, 0xA0, 0x80 } };

    /// <summary>Applies <paramref name="mutations"/> in order to the file <paramref name="original"/>; returns the new file's bytes.</summary>
    public static byte[] Apply(JsonNode original, IReadOnlyList<SceneMutation> mutations)
    {
        var root = original.DeepClone();
        foreach (var m in mutations)
            if (m.Kind is not (MutationKind.CutShort or MutationKind.NotUtf8 or MutationKind.LoneSurrogate)) m.ApplyTo(root);
        string text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, MaxDepth = 1024 });
        var bytes = Encoding.UTF8.GetBytes(ReplaceRawMarkers(text));
        foreach (var m in mutations)
        {
            if (m.Kind == MutationKind.NotUtf8) bytes = m.BreakEncoding(bytes);
            // Half a character, escaped just inside a key or a text value: the writer would refuse to write it.
            else if (m.Kind == MutationKind.LoneSurrogate) bytes = ByteEdit.InsideText(bytes, m.Target, ByteEdit.LoneSurrogates[m.Mod(ByteEdit.LoneSurrogates.Length)]);
            else if (m.Kind == MutationKind.CutShort) bytes = bytes[..(int)((uint)m.Variant % (uint)Math.Max(1, bytes.Length))];
        }
        return bytes;
    }

    // Bytes that are not UTF-8, just after an opening quote: inside a key or a text value, where the reader must decode them.
    private byte[] BreakEncoding(byte[] bytes)
    {
        var quotes = new List<int>();
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'"') quotes.Add(i + 1);
        if (quotes.Count == 0) return bytes;
        int at = quotes[(int)((uint)Target % (uint)quotes.Count)];
        var bad = NotUtf8Bytes[Mod(NotUtf8Bytes.Length)];
        return [.. bytes[..at], .. bad, .. bytes[at..]];
    }

    private static string ReplaceRawMarkers(string text)
    {
        if (!text.Contains(RawMarker, StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length);
        int at = 0;
        while (true)
        {
            int start = text.IndexOf("\"" + RawMarker, at, StringComparison.Ordinal);
            if (start < 0) break;
            int end = text.IndexOf('"', start + 1 + RawMarker.Length);
            sb.Append(text, at, start - at);
            sb.Append(text, start + 1 + RawMarker.Length, end - start - 1 - RawMarker.Length);
            at = end + 1;
        }
        sb.Append(text, at, text.Length - at);
        return sb.ToString();
    }

    private void ApplyTo(JsonNode root)
    {
        var all = new List<JsonNode>();
        Collect(root, all);
        switch (Kind)
        {
            case MutationKind.WrongKind:
                Replace(Pick(all, n => n.Parent is not null), Kinds[Mod(Kinds.Length)]());
                break;
            case MutationKind.RawNumber:
                Replace(Pick(all, IsNumber), JsonValue.Create(RawMarker + RawNumbers[Mod(RawNumbers.Length)]));
                break;
            case MutationKind.NaNText:
                Replace(Pick(all, IsNumber), JsonValue.Create(NaNTexts[Mod(NaNTexts.Length)]));
                break;
            case MutationKind.UnknownType:
                Replace(Pick(all, n => IsStringUnder(n, "type")), JsonValue.Create(BadTypes[Mod(BadTypes.Length)]));
                break;
            case MutationKind.OtherComponentType:
            {
                var types = all.Where(n => IsStringUnder(n, "type")).ToList();
                if (types.Count > 0) Replace(Pick(types, _ => true), JsonValue.Create(types[Mod(types.Count)].GetValue<string>()));
                break;
            }
            case MutationKind.UnknownKey:
                if (Pick(all, n => n is JsonObject) is JsonObject o)
                {
                    string key = Keys[Mod(Keys.Length)];
                    o.Remove(key);
                    o[key] = Kinds[Mod(Kinds.Length)]();
                }
                break;
            case MutationKind.RemoveKey:
                if (Pick(all, n => n is JsonObject { Count: > 0 }) is JsonObject r) r.Remove(r.ElementAt(Mod(r.Count)).Key);
                break;
            case MutationKind.MissingRef:
                Replace(Pick(all, n => IsStringUnder(n, "ref")), JsonValue.Create("no-such-object"));
                break;
            case MutationKind.DuplicateId:
            {
                var ids = all.Where(n => IsStringUnder(n, "id")).ToList();
                if (ids.Count > 0) Replace(Pick(ids, _ => true), JsonValue.Create(ids[Mod(ids.Count)].GetValue<string>()));
                break;
            }
            case MutationKind.RefCycle:
                RefToOwnLine();
                break;
            case MutationKind.EmptyList:
                Replace(Pick(all, n => n is JsonArray { Count: > 0 }), new JsonArray());
                break;
            case MutationKind.DuplicateElement:
                if (Pick(all, n => n is JsonArray { Count: > 0 }) is JsonArray a) a.Add(a[Mod(a.Count)]?.DeepClone());
                break;
            case MutationKind.DeepNesting:
            {
                JsonNode deep = new JsonArray();
                for (int i = 0; i < 200 + Mod(200); i++) deep = new JsonArray(deep);
                Replace(Pick(all, n => n.Parent is not null), deep);
                break;
            }
        }

        // A reference to the object that holds it, or to one of the objects above it: the tree
        // itself cannot loop in JSON, but references can point back up it.
        void RefToOwnLine()
        {
            var target = Pick(all, n => IsStringUnder(n, "ref"));
            if (target is null) return;
            var owners = new List<string>();
            for (var p = target.Parent; p is not null; p = p.Parent)
                if (p is JsonObject obj && obj["id"] is JsonValue id && id.TryGetValue<string>(out var s)) owners.Add(s);
            if (owners.Count > 0) Replace(target, JsonValue.Create(owners[Mod(owners.Count)]));
        }
    }

    private int Mod(int n) => n <= 0 ? 0 : (int)((uint)Variant % (uint)n);

    private JsonNode? Pick(List<JsonNode> all, Func<JsonNode, bool> fits)
    {
        var candidates = all.Where(fits).ToList();
        return candidates.Count == 0 ? null : candidates[(int)((uint)Target % (uint)candidates.Count)];
    }

    private static bool IsNumber(JsonNode n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    private static bool IsStringUnder(JsonNode n, string key) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.String && n.Parent is JsonObject && n.GetPropertyName() == key;

    private static void Replace(JsonNode? target, JsonNode? with)
    {
        if (target?.Parent is JsonObject o) o[target.GetPropertyName()] = with;
        else if (target?.Parent is JsonArray a) a[target.GetElementIndex()] = with;
    }

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) Collect(v, into);
        else if (node is JsonArray a) foreach (var v in a) Collect(v, into);
    }
}

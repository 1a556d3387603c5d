using System.Collections.Frozen;

namespace Winery.Engine.Physics;

/// <summary>
/// The project's layer names. Layer numbers are what objects store; masks have bit n set for
/// layer n. The table is fixed for the whole game, so it is shared by every runtime.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Equipment = 8;
    public const int Items = 9;
    public const int Workers = 10;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;

    private static readonly string[] Names = BuildNames();

    private static readonly FrozenDictionary<string, int> Numbers = BuildNumbers();

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Equipment] = "Equipment";
        names[Items] = "Items";
        names[Workers] = "Workers";
        return names;
    }

    private static FrozenDictionary<string, int> BuildNumbers()
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Names.Length; i++)
            if (Names[i].Length > 0) map.Add(Names[i], i);
        return map.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => name is not null && Numbers.TryGetValue(name, out int layer) ? layer : -1;

    /// <summary>The name of a layer, or an empty string for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] : string.Empty;

    /// <summary>The mask of the named layers; names that are no layer add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Whether <paramref name="mask"/> includes <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < 32 && (mask & (1 << layer)) != 0;
}

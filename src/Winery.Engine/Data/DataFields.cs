using System.Collections.Concurrent;
using System.Reflection;
using Winery.Engine.Core;

namespace Winery.Engine.Data;

/// <summary>
/// The fields scene data may set on a type, by name: a component's or data class's
/// <see cref="SceneFieldAttribute"/> fields; a struct with none marked (a key/value record) sets
/// its public fields.
/// </summary>
internal static class DataFields
{
    // Type facts, the same for every runtime.
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Cache = new();

    public static Dictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        var marked = SceneFields.Of(t);
        if (marked.Count == 0 && t.IsValueType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public)) map[f.Name] = f;
            return map;
        }
        // A field hidden by a derived one of the same name: the derived one, which comes later, wins.
        for (int i = 0; i < marked.Count; i++) map[marked[i].Name] = marked[i];
        return map;
    });

    private static readonly ConcurrentDictionary<FieldInfo, bool> ClonesCache = new();

    /// <summary>
    /// Whether the field is marked <see cref="SceneFieldAttribute.Clones"/>; worked out once per
    /// field, since reading attributes allocates and a large scene sets tens of thousands of fields.
    /// </summary>
    public static bool Clones(FieldInfo field) =>
        ClonesCache.GetOrAdd(field, static f => f.GetCustomAttribute<SceneFieldAttribute>() is { Clones: true });

    /// <summary>A class or struct that data fills field by field, as opposed to a value, a list or a reference.</summary>
    public static bool IsDataType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t.IsByRef || t.IsArray || t.ContainsGenericParameters) return false;
        if (t == typeof(string) || t == typeof(object) || typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t)) return false;
        if (t.IsValueType) return Of(t).Count > 0;
        return !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) is not null && Of(t).Count > 0;
    }
}

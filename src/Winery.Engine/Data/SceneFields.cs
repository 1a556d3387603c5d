using System.Collections.Concurrent;
using System.Reflection;
using Winery.Engine.Core;

namespace Winery.Engine.Data;

/// <summary>The designer-set fields of a type (marked <see cref="SceneFieldAttribute"/>), base classes first.</summary>
public static class SceneFields
{
    // Type facts, the same for every runtime.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainValueCache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RequiredCache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => ArrayOf(type);

    internal static FieldInfo[] ArrayOf(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var b = t; b is not null && b != typeof(object); b = b.BaseType) chain.Add(b);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var b in chain)
        {
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(SceneFieldAttribute), inherit: true)) fields.Add(f);
        }
        return fields.ToArray();
    });

    /// <summary>
    /// The designer-set fields marked <see cref="SceneFieldAttribute.Required"/>; worked out once,
    /// since reading attributes allocates and every load checks every component.
    /// </summary>
    internal static FieldInfo[] RequiredOf(Type type) => RequiredCache.GetOrAdd(type, static t =>
        Array.FindAll(ArrayOf(t), static f => f.GetCustomAttribute<SceneFieldAttribute>() is { Required: true }));

    /// <summary>A value type with no reference anywhere inside: it copies as it is.</summary>
    public static bool IsPlainValue(Type type) => PlainValueCache.GetOrAdd(type, static t =>
    {
        if (!t.IsValueType) return false;
        if (t.IsPrimitive || t.IsEnum) return true;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!IsPlainValue(f.FieldType)) return false;
        return true;
    });
}

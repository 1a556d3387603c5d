/*
 * Builds a look-up from simple type names to component types once, in the constructor, then only
 * answers from it. The engine's assembly goes in first, then the given ones, and each contributes
 * what the scan of its types lets through. A name is either in the unique table or in the clash
 * table, never in both, and TryFind turns a clash or a miss into a message instead of throwing.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Winery.Engine.Core;

namespace Winery.Engine.Data;

/// <summary>
/// The component types scene data may name, by simple type name: the public, non-abstract
/// component classes with a public parameterless constructor in the engine and the assemblies
/// the runtime was given. Data never names a type any other way.
/// </summary>
internal sealed class ComponentRegistry
{
    // Type facts, the same for every runtime.
    private static readonly ConcurrentDictionary<Assembly, Type[]> AssemblyTypes = new();

    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> clashes = new(StringComparer.Ordinal);

    public ComponentRegistry(IReadOnlyList<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        Add(typeof(Component).Assembly, seen);
        for (int i = 0; i < assemblies.Count; i++) Add(assemblies[i], seen);
    }

    private void Add(Assembly assembly, HashSet<Assembly> seen)
    {
        // An assembly listed twice, or the engine's own passed in again, would otherwise make its
        // types clash with themselves.
        if (!seen.Add(assembly)) return;
        foreach (var t in AssemblyTypes.GetOrAdd(assembly, static a => Scan(a)))
        {
            // Clashes come first: a third type of one name finds the unique table empty, since the
            // second removed the entry, and would be added there as if unique.
            if (clashes.TryGetValue(t.Name, out var list))
            {
                list.Add(t);
            }
            else if (byName.Remove(t.Name, out var first))
            {
                clashes.Add(t.Name, new List<Type> { first, t });
            }
            else
            {
                byName.Add(t.Name, t);
            }
        }
    }

    private static Type[] Scan(Assembly assembly)
    {
        Type[] all;
        try
        {
            all = assembly.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load are null in the exception's array; the rest stay usable.
            all = Array.FindAll(e.Types, static t => t is not null)!;
        }
        var found = new List<Type>();
        foreach (var t in all)
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || t == typeof(Transform)) continue;
            if (!typeof(Component).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) is null) continue;
            found.Add(t);
        }
        return found.ToArray();
    }

    /// <summary>
    /// On false, type is null and only problem may be used.
    /// </summary>
    public bool TryFind(string name, out Type type, out string problem)
    {
        if (byName.TryGetValue(name, out type!))
        {
            problem = "";
            return true;
        }
        if (clashes.TryGetValue(name, out var list))
        {
            var names = new string[list.Count];
            for (int i = 0; i < list.Count; i++) names[i] = list[i].FullName ?? list[i].Name;
            problem = $"the component type name '{name}' is ambiguous ({string.Join(", ", names)}); one of them needs another name.";
            return false;
        }
        problem = name == nameof(Transform)
            ? "every object has its Transform already; set 'position', 'rotation' and 'scale' on the object."
            : $"unknown component type '{name}' (not a registered component).";
        return false;
    }
}

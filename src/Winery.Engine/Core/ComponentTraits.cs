using System.Collections.Concurrent;
using System.Reflection;

namespace Winery.Engine.Core;

/// <summary>
/// What the runtime needs to know about a component type, worked out once per type: which of the
/// per-frame hooks it overrides, so that only those components sit in the per-frame lists, and
/// whether it listens for its object's parent changing, so that hand-overs ask no other component.
/// </summary>
internal sealed class ComponentTraits
{
    // A cache of type facts, not game state: the same answer for every runtime.
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasParentChanged { get; private init; }

    public static ComponentTraits For(Type type) => Cache.GetOrAdd(type, static t => new ComponentTraits
    {
        HasUpdate = Overrides(t, nameof(Component.Update)),
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate)),
        HasParentChanged = Overrides(t, nameof(Component.OnParentChanged)),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

using System.Runtime.CompilerServices;

namespace Winery.Engine.Core;

/// <summary>
/// Common base of scene objects and components. A destroyed object compares equal to null and
/// converts to false, so game code can test references the same way whether the target was never
/// set or has since been destroyed. Use <c>== null</c>, <c>!= null</c> or <c>if (obj)</c>: the
/// <c>is null</c>, <c>?.</c> and <c>??</c> forms bypass these overloads, and the build refuses them.
/// </summary>
public abstract class EngineObject
{
    private ObjectState state;

    /// <summary>True once the runtime has destroyed this object.</summary>
    public bool IsDestroyed => (state & ObjectState.Destroyed) != 0;

    internal bool Has(ObjectState flags) => (state & flags) != 0;

    /// <summary>Turns <paramref name="flags"/> on or off; only the lifecycle holds the key.</summary>
    internal void Set(ObjectState flags, bool on, Lifecycle.StateKey key)
    {
        _ = key;
        state = on ? state | flags : state & ~flags;
    }

    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => (object?)obj is not null && !obj.IsDestroyed;

    /// <summary>The same instance, destroyed or not: for the engine's own bookkeeping, where identity is what counts.</summary>
    internal static bool SameInstance(EngineObject? a, EngineObject? b) => ReferenceEquals((object?)a, (object?)b);

    // Inlined, so that the common `x == null` folds to a null and a flag test in the caller.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = (object?)a is null || a.IsDestroyed;
        bool bGone = (object?)b is null || b.IsDestroyed;
        if (aGone || bGone) return aGone && bGone;
        return SameInstance(a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator bool(EngineObject? obj) => (object?)obj is not null && !obj.IsDestroyed;

    // Identity equality for collections; the null-likeness of destroyed objects is an operator rule only.
    public override bool Equals(object? obj) => ReferenceEquals((object)this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}

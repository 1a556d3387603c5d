using System.Runtime.CompilerServices;

namespace Winery.Engine.Core;

/// <summary>
/// Common base of scene objects and components. A destroyed object compares equal to null and
/// converts to false, so game code can test references the same way whether the target was never
/// set or has since been destroyed. Use <c>== null</c>, <c>!= null</c> or <c>if (obj)</c>: the
/// <c>is null</c>, <c>?.</c> and <c>??</c> forms bypass these overloads.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>True once the runtime has destroyed this object.</summary>
    public bool IsDestroyed => destroyed;

    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.destroyed;
        bool bGone = b is null || b.destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.destroyed;

    // Identity equality for collections; the null-likeness of destroyed objects is an operator rule only.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}

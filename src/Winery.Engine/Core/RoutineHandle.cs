namespace Winery.Engine.Core;

/// <summary>
/// Names one running routine. The generation makes a stale handle harmless: once its routine has
/// ended and the slot is reused, stopping the old handle does nothing.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly int slot;
    internal readonly int generation;

    internal RoutineHandle(int slot, int generation)
    {
        this.slot = slot;
        this.generation = generation;
    }

    /// <summary>False for the default handle (no routine was started).</summary>
    public bool IsValid => generation != 0;

    public bool Equals(RoutineHandle other) => slot == other.slot && generation == other.generation;

    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(slot, generation);

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

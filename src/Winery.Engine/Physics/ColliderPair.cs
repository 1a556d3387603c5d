namespace Winery.Engine.Physics;

/// <summary>A trigger and a collider that overlaps it, compared by identity.</summary>
internal readonly record struct ColliderPair(Collider Trigger, Collider Other)
{
    public bool Equals(ColliderPair other) => ReferenceEquals(Trigger, other.Trigger) && ReferenceEquals(Other, other.Other);

    public override int GetHashCode() => HashCode.Combine(Trigger.pairId, Other.pairId);
}

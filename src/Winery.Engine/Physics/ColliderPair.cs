using Winery.Engine.Core;

namespace Winery.Engine.Physics;

/// <summary>A trigger and a collider that overlaps it, compared by identity.</summary>
internal readonly record struct ColliderPair(Collider Trigger, Collider Other)
{
    public bool Equals(ColliderPair other) => EngineObject.SameInstance(Trigger, other.Trigger) && EngineObject.SameInstance(Other, other.Other);

    public override int GetHashCode() => HashCode.Combine(Trigger.pairId, Other.pairId);
}

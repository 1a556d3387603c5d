namespace Winery.Engine.Physics;

/// <summary>A trigger and a collider that entered it.</summary>
internal readonly record struct ColliderPair(Collider Trigger, Collider Other);

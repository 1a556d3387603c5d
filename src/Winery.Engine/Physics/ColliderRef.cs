namespace Winery.Engine.Physics;

/// <summary>
/// A collider held in a struct, for the broad phase's arrays, which are written every step.
/// Storing an object into an array of a class that has subclasses checks its type against the
/// array's each time; storing a struct is a plain store.
/// </summary>
internal readonly record struct ColliderRef(Collider Collider);

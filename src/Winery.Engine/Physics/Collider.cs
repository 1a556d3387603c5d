using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Physics;

/// <summary>
/// Base of the colliders. A collider takes part in ray casts and trigger overlaps while it is
/// enabled on an object active in the hierarchy; its layer is its object's layer. The world
/// shape follows the object's world pose (position, rotation and scale) at the time it is read:
/// ray casts read it at once, the physics step once per frame.
/// </summary>
public abstract class Collider : Component, IPhysicsMember
{
    /// <summary>A trigger volume reports colliders that start to overlap it and is not solid to anything.</summary>
    [SceneField] public bool isTrigger;

    // The bounds the last physics step computed, and whether the broad phase holds this collider.
    internal Bounds stepBounds;
    internal bool inBroadPhase;

    // On a trigger, what touched it lately (see TriggerContacts); made when it first takes part as one.
    internal TriggerContacts? contacts;

    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the collider, from its object's current pose.</summary>
    public Bounds Bounds => ComputeBounds(Transform.LocalToWorld);

    internal abstract Bounds ComputeBounds(in Matrix4x4 localToWorld);

    /// <summary>Brings the cached world shape up to the object's pose and returns its bounds.</summary>
    internal abstract Bounds SyncPose();

    /// <summary>Where a ray first enters the cached shape, within <paramref name="maxDistance"/>.</summary>
    internal abstract bool RaycastShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Whether the cached shapes of two colliders overlap.</summary>
    internal abstract bool OverlapsShape(Collider other);

    /// <summary>The point of the cached shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    internal abstract Vector3 ClosestPointOnShape(Vector3 point);

    int IPhysicsMember.WorldIndex { get; set; } = -1;

    /// <summary>In the physics world's list: enabled on an active object.</summary>
    internal bool IsRegistered => ((IPhysicsMember)this).WorldIndex >= 0;

    protected internal override void OnEnabled() => Runtime.Physics.Register(this);

    protected internal override void OnDisabled() => Runtime.Physics.Unregister(this);
}

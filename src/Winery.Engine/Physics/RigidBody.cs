using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Physics;

/// <summary>
/// A body that carries a velocity. Unless kinematic, the physics step moves its object by the
/// velocity each frame (scaled time), adding gravity first when asked. There is no collision
/// response: bodies pass through each other and only triggers notice them.
/// </summary>
public sealed class RigidBody : Component, IPhysicsMember
{
    /// <summary>Moved by its own code (or not at all), not by its velocity.</summary>
    [SceneField] public bool isKinematic;

    [SceneField] public bool useGravity;


    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    int IPhysicsMember.WorldIndex { get; set; } = -1;

    protected internal override void OnEnabled() => Runtime.Physics.Register(this);

    protected internal override void OnDisabled() => Runtime.Physics.Unregister(this);
}

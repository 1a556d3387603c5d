using System.Numerics;

namespace Winery.Engine;

/// <summary>A body that carries a velocity.</summary>
public sealed class RigidBody : Component
{
    public Vector3 Velocity { get; set; }
}

using System.Numerics;
using Winery.Engine.Physics;

namespace Utils.Extensions;

public static class RigidBodyExtensions
{
    /// <summary>Same speed, new heading.</summary>
    public static void ChangeDirection(this RigidBody rb, Vector3 direction) => rb.Velocity = direction.UnitOrZero() * rb.Velocity.Length();

    /// <summary>Same heading, new speed; a body at rest stays at rest.</summary>
    public static void NormalizeVelocity(this RigidBody rb, float magnitude) => rb.Velocity = rb.Velocity.UnitOrZero() * magnitude;
}

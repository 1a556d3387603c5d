using System.Numerics;
using Winery.Engine.Physics;

namespace Winery.Engine.Rendering;

/// <summary>Facts about the primitive shapes that the runtime and the host agree on.</summary>
public static class PrimitiveMeshes
{
    /// <summary>The shape's box in its own space, before the object's transform.</summary>
    public static Bounds LocalBounds(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Capsule => Bounds.FromCenterExtents(Vector3.Zero, new Vector3(0.25f, 0.5f, 0.25f)),
        PrimitiveMesh.Plane => Bounds.FromCenterExtents(Vector3.Zero, new Vector3(0.5f, 0f, 0.5f)),
        PrimitiveMesh.Torus => Bounds.FromCenterExtents(Vector3.Zero, new Vector3(0.5f, 0.125f, 0.5f)),
        _ => Bounds.FromCenterExtents(Vector3.Zero, new Vector3(0.5f)),
    };

    /// <summary>The world-axis box around <paramref name="local"/> carried by <paramref name="localToWorld"/>.</summary>
    public static Bounds Transform(in Bounds local, in Matrix4x4 localToWorld)
    {
        // The centre moves with the matrix; each world extent is the sum of the absolute
        // contributions of the three local extents (the tightest box around the eight corners).
        var c = Vector3.Transform(local.Center, localToWorld);
        var e = local.Extents;
        var m = localToWorld;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return Bounds.FromCenterExtents(c, extents);
    }
}

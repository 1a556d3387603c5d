using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Physics;

/// <summary>
/// A sphere given in the object's local space. A non-uniform scale does not squash it: the
/// radius grows with the largest of the three scale factors.
/// </summary>
public sealed class SphereCollider : Collider
{
    [SceneField] public Vector3 center;
    [SceneField] public float radius = 0.5f;

    internal Vector3 worldCenter;
    internal float worldRadius;

    // What the cached world sphere was made of; a collider that did not move keeps its sphere.
    private int syncedStamp = -1;
    private Vector3 syncedCenter;
    private float syncedRadius;

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld)
    {
        var (c, r) = WorldSphere(localToWorld);
        return Bounds.FromCenterExtents(c, new Vector3(r));
    }

    internal override Bounds SyncPose()
    {
        var t = Transform;
        int stamp = t.PoseStamp;
        // NaN radii from data never compare equal: such a sphere is simply made again each time.
        if (stamp != syncedStamp || center != syncedCenter || radius != syncedRadius)
        {
            (worldCenter, worldRadius) = WorldSphere(t.LocalToWorld);
            syncedStamp = stamp;
            syncedCenter = center;
            syncedRadius = radius;
        }
        return Bounds.FromCenterExtents(worldCenter, new Vector3(worldRadius));
    }

    private (Vector3 Center, float Radius) WorldSphere(in Matrix4x4 m)
    {
        var s = Vector3.Abs(Transform.LossyScale);
        float scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return (Vector3.Transform(center, m), MathF.Abs(radius) * scale);
    }

    /// <summary>A ray that starts inside the sphere does not hit it (as for boxes).</summary>
    internal override bool RaycastShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = ray.Origin - worldCenter;
        float b = Vector3.Dot(m, ray.Direction);
        float c = m.LengthSquared() - worldRadius * worldRadius;
        if (c < 0f || b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        distance = t;
        var n = ray.GetPoint(t) - worldCenter;
        normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -ray.Direction;
        return true;
    }

    internal override bool OverlapsShape(Collider other)
    {
        // Works for both shapes: the other's nearest point lies within this radius exactly when they meet.
        var nearest = other.ClosestPointOnShape(worldCenter);
        return Vector3.DistanceSquared(nearest, worldCenter) <= worldRadius * worldRadius;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 point)
    {
        var d = point - worldCenter;
        float len = d.Length();
        return len <= worldRadius ? point : worldCenter + d * (worldRadius / len);
    }
}

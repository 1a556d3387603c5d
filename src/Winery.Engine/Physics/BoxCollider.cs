using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Physics;

/// <summary>A box given in the object's local space; rotation and scale make it an oriented box in the world.</summary>
public sealed class BoxCollider : Collider
{
    [SceneField] public Vector3 center;
    [SceneField] public Vector3 size = Vector3.One;

    internal OrientedBox world;

    // What the cached world box was made of; a collider that did not move keeps its box.
    private int syncedStamp = -1;
    private Vector3 syncedCenter;
    private Vector3 syncedSize;

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld) => OrientedBox.FromLocal(localToWorld, center, size).Bounds;

    internal override Bounds SyncPose()
    {
        var t = Transform;
        int stamp = t.PoseStamp;
        if (stamp != syncedStamp || center != syncedCenter || size != syncedSize)
        {
            world = OrientedBox.FromLocal(t.LocalToWorld, center, size);
            syncedStamp = stamp;
            syncedCenter = center;
            syncedSize = size;
        }
        return world.Bounds;
    }

    internal override bool RaycastShape(in Ray ray, float maxDistance, out float distance, out Vector3 normal) =>
        world.Raycast(ray, maxDistance, out distance, out normal);

    internal override bool OverlapsShape(Collider other) => other switch
    {
        BoxCollider box => OrientedBox.Overlap(world, box.world),
        _ => other.OverlapsShape(this),
    };

    internal override Vector3 ClosestPointOnShape(Vector3 point) => world.ClosestPoint(point);
}

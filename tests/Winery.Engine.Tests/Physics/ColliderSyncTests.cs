/*
 * Casts a ray straight down at x = 3, where a collider resting at the origin is out of reach, then
 * makes a change that brings its shape under the ray. Idle frames run first in both tests, so that
 * a shape cached at the old pose is there to go stale. The first test asks through a ray cast with
 * no step after the change, the second through a trigger report after one frame, so queries and
 * steps must both notice a moved ancestor.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Physics;
using static Winery.Engine.Tests.Physics.PhysicsFixture;

namespace Winery.Engine.Tests.Physics;

/// <summary>A collider keeps its world shape while its pose stamp stands; every way of moving it must still be seen.</summary>
public class ColliderSyncTests
{
    private const float Dt = 1f / 60f;

    private static readonly Ray Down = new(new Vector3(3f, 10f, 0f), -Vector3.UnitY);

    [Theory]
    [InlineData("box", "parent moved")]
    [InlineData("box", "grandparent turned")]
    [InlineData("box", "own scale")]
    [InlineData("box", "centre field")]
    [InlineData("box", "size field")]
    [InlineData("box", "reparented")]
    [InlineData("sphere", "parent moved")]
    [InlineData("sphere", "parent scaled")]
    [InlineData("sphere", "centre field")]
    [InlineData("sphere", "radius field")]
    public void A_collider_that_stood_still_is_found_where_it_went(string shape, string change)
    {
        var rt = NewRuntime();
        var grandparent = rt.CreateObject("grandparent").Transform;
        var parent = rt.CreateObject("parent", grandparent).Transform;
        var other = rt.CreateObject("other").Transform;
        Collider c = shape == "box" ? Box(rt, Vector3.Zero, Vector3.One) : Sphere(rt, Vector3.Zero, 0.5f);
        c.Transform.SetParent(parent, keepWorldPose: false);
        // Still for a while: the shape is cached at the origin, out of the ray's way.
        rt.Run(5, Dt);
        Assert.False(rt.Physics.Raycast(Down, out _, 100f));

        switch (change)
        {
            case "parent moved": parent.LocalPosition = new Vector3(3f, 0f, 0f); break;
            case "grandparent turned":
                // This move alone leaves the collider at x = 0, still off the ray; the
                // grandparent's 90° turn about Y then swings (0, 0, 3) round to (3, 0, 0).
                parent.LocalPosition = new Vector3(0f, 0f, 3f);
                grandparent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
                break;
            // The centre stays at 0 while the half-width grows from 0.5 to 3.5, which covers x =
            // 3. The "parent scaled" and "radius field" cases bring the sphere to the same 3.5.
            case "own scale": c.Transform.LocalScale = new Vector3(7f, 1f, 1f); break;
            case "parent scaled": parent.LocalScale = new Vector3(7f); break;
            case "centre field":
                if (c is BoxCollider b) b.center = new Vector3(3f, 0f, 0f);
                else ((SphereCollider)c).center = new Vector3(3f, 0f, 0f);
                break;
            case "size field": ((BoxCollider)c).size = new Vector3(7f, 1f, 1f); break;
            case "radius field": ((SphereCollider)c).radius = 3.5f; break;
            case "reparented":
                other.LocalPosition = new Vector3(3f, 0f, 0f);
                // With the local pose kept, the collider takes its place from the new parent at x
                // = 3; keeping the world pose would leave it at the origin.
                c.Transform.SetParent(other, keepWorldPose: false);
                break;
        }
        // Ray casts read poses at once, without a step in between.
        Assert.True(rt.Physics.Raycast(Down, out var hit, 100f), $"{shape} not found after: {change}");
        Assert.Same(c, hit.Collider);
    }

    private sealed class Entered : Component
    {
        public int Count;

        protected internal override void OnTriggerEntered(Collider other) => Count++;
    }

    [Fact]
    public void A_still_collider_carried_into_a_trigger_by_its_parent_enters_it()
    {
        var rt = NewRuntime();
        var trigger = Box(rt, new Vector3(10f, 0f, 0f), Vector3.One, trigger: true);
        var log = trigger.SceneObject.AddComponent<Entered>();
        var carrier = rt.CreateObject("carrier").Transform;
        var box = Box(rt, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        box.Transform.SetParent(carrier, keepWorldPose: false);
        rt.Run(10, Dt);
        Assert.Equal(0, log.Count);

        // Only the carrier's transform is written. The box's local pose stays as it was, so a
        // check of that alone would miss the move.
        carrier.LocalPosition = new Vector3(10f, 0f, 0f);
        rt.Run(1, Dt);
        Assert.Equal(1, log.Count);
    }
}

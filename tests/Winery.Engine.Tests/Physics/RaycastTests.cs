/*
 * Casts rays into small scenes, mainly one that starts at z = -10 and runs along +Z, so a face at
 * z is met at distance z + 10 and expected values can be read off the layout. Each test builds its
 * own runtime, so no colliders carry over. Together they settle which collider a cast picks, what
 * filters it out, and how pose, scale and switching show in a cast, often with no physics step in
 * between.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Physics;
using static Winery.Engine.Tests.Physics.PhysicsFixture;

namespace Winery.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Ray AlongZ = new(new Vector3(0f, 0f, -10f), Vector3.UnitZ);

    [Fact]
    public void The_nearest_collider_is_hit_with_its_entry_point_normal_and_distance()
    {
        var rt = NewRuntime();
        // Added before the nearer box, so returning the first collider found would fail.
        Box(rt, new Vector3(0f, 0f, 5f), Vector3.One, name: "far");
        var near = Box(rt, new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f), name: "near");
        Sphere(rt, new Vector3(0f, 0f, 10f), 1f);

        Assert.True(rt.Physics.Raycast(AlongZ, out var hit, 100f));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.Transform, hit.Transform);
        // The near box's front face is at z = -1, so 9 from the start; measuring to its centre
        // would give 10.
        Assert.Equal(9f, hit.Distance, 4);
        AssertClose(new Vector3(0f, 0f, -1f), hit.Point);
        AssertClose(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// The sphere's surface is met at 9, and a hit right at the limit counts. Zero, negative and
    /// NaN lengths hit nothing, while infinity is a valid length.
    /// </summary>
    [Theory]
    [InlineData(8.9f, false)]
    [InlineData(9f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, true)]
    public void The_ray_reaches_only_as_far_as_its_length(float maxDistance, bool hits)
    {
        var rt = NewRuntime();
        Sphere(rt, Vector3.Zero, 1f);
        Assert.Equal(hits, rt.Physics.Raycast(AlongZ, out _, maxDistance));
    }

    [Fact]
    public void A_masked_out_layer_lets_the_ray_through_to_the_collider_behind()
    {
        var rt = NewRuntime();
        Box(rt, Vector3.Zero, Vector3.One, layer: Layers.Default, name: "wall");
        var machine = Box(rt, new Vector3(0f, 0f, 5f), Vector3.One, layer: Layers.Equipment, name: "machine");

        Assert.True(rt.Physics.Raycast(AlongZ, out var hit, 100f, Layers.GetMask("Equipment")));
        Assert.Same(machine, hit.Collider);
        Assert.True(rt.Physics.Raycast(AlongZ, out hit, 100f, 1 << Layers.Equipment | 1 << Layers.Default));
        Assert.Equal("wall", hit.Collider.Name);
        // Both boxes lie on the ray, but neither has the Workers bit.
        Assert.False(rt.Physics.Raycast(AlongZ, out _, 100f, Layers.GetMask("Workers")));
    }

    [Fact]
    public void Triggers_are_hit_unless_the_caller_asks_to_skip_them()
    {
        var rt = NewRuntime();
        var volume = Box(rt, Vector3.Zero, Vector3.One, trigger: true);
        var solid = Box(rt, new Vector3(0f, 0f, 5f), Vector3.One);

        Assert.True(rt.Physics.Raycast(AlongZ, out var hit, 100f));
        Assert.Same(volume, hit.Collider);
        // The trigger has to be passed over without ending the ray, so that the solid box behind
        // it is found.
        Assert.True(rt.Physics.Raycast(AlongZ, out hit, 100f, hitTriggers: false));
        Assert.Same(solid, hit.Collider);
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_and_destroyed_objects_are_not_hit()
    {
        var rt = NewRuntime();
        var a = Box(rt, Vector3.Zero, Vector3.One, name: "a");
        var b = Box(rt, new Vector3(0f, 0f, 2f), Vector3.One, name: "b");
        var c = Box(rt, new Vector3(0f, 0f, 4f), Vector3.One, name: "c");
        var d = Box(rt, new Vector3(0f, 0f, 6f), Vector3.One, name: "d");

        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Component.Destroy(c.SceneObject);
        // The step comes before the cast, so the test demands nothing of a cast made between
        // Destroy and the next step.
        rt.Step(1f / 60f);

        Assert.True(rt.Physics.Raycast(AlongZ, out var hit, 100f));
        Assert.Same(d, hit.Collider);

        a.Enabled = true;
        // No step follows the switch, so enabling has to count for the very next cast.
        Assert.True(rt.Physics.Raycast(AlongZ, out hit, 100f));
        Assert.Same(a, hit.Collider);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_out_of_it()
    {
        var rt = NewRuntime();
        // The room and the dome both enclose the ray's start. If either counted as hit at distance
        // 0, it would hide the target, whose face is 9.5 away.
        Box(rt, Vector3.Zero, new Vector3(50f, 50f, 50f), trigger: true, name: "room");
        Sphere(rt, Vector3.Zero, 30f, name: "dome");
        var target = Box(rt, new Vector3(0f, 0f, 10f), Vector3.One, name: "target");

        Assert.True(rt.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f));
        Assert.Same(target, hit.Collider);
    }

    [Fact]
    public void A_rotated_and_scaled_box_is_hit_where_its_oriented_faces_are()
    {
        var rt = NewRuntime();
        var parent = rt.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var obj = rt.CreateObject("box", parent.Transform);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 1f, 1f);

        // A unit box scaled by 2 and turned 45° about Y shows an edge to the ray at √2 from its centre.
        Assert.True(rt.Physics.Raycast(AlongZ, out var hit, 100f));
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
        // Just beside that edge along X the box is still there, but past the corner on Y it is not.
        Assert.True(rt.Physics.Raycast(new Ray(new Vector3(1.3f, 0f, -10f), Vector3.UnitZ), out _, 100f));
        // The turn about Y leaves the half-height at 1, so 1.1 passes over the top.
        Assert.False(rt.Physics.Raycast(new Ray(new Vector3(0f, 1.1f, -10f), Vector3.UnitZ), out _, 100f));
        // The turned box reaches √2 ≈ 1.414 along X, so 1.5 misses, while the 1.3 above hits
        // although an unturned box would end at 1.
        Assert.False(rt.Physics.Raycast(new Ray(new Vector3(1.5f, 0f, -10f), Vector3.UnitZ), out _, 100f));
    }

    [Fact]
    public void Box_centre_offset_and_sphere_scale_follow_the_object()
    {
        var rt = NewRuntime();
        var box = Box(rt, new Vector3(0f, 5f, 0f), Vector3.One);
        // The offset is added to the object's position: 5 - 5 puts the box at y = 0, on the ray.
        box.center = new Vector3(0f, -5f, 0f);
        var sphere = Sphere(rt, new Vector3(0f, 0f, 20f), 0.5f);
        sphere.Transform.LocalScale = new Vector3(1f, 4f, 1f);

        Assert.True(rt.Physics.Raycast(AlongZ, out var hit, 100f));
        Assert.Same(box, hit.Collider);
        box.Enabled = false;
        // The radius grows with the largest scale factor: 0.5 × 4.
        Assert.True(rt.Physics.Raycast(AlongZ, out hit, 100f));
        // The sphere's centre is 30 away, less its scaled radius of 2.
        Assert.Equal(28f, hit.Distance, 4);
    }

    [Fact]
    public void A_moved_object_is_hit_at_its_new_place_before_any_physics_step()
    {
        var rt = NewRuntime();
        var box = Box(rt, new Vector3(0f, 0f, 5f), Vector3.One);
        rt.Step(1f / 60f);
        box.Transform.Position = new Vector3(0f, 0f, 20f);
        Assert.True(rt.Physics.Raycast(AlongZ, out var hit, 100f));
        // The front face is now at 19.5; the pose seen by the last step would have given 14.5.
        Assert.Equal(29.5f, hit.Distance, 4);
    }

    [Fact]
    public void RaycastAll_fills_the_buffer_nearest_first_and_keeps_the_nearest_when_full()
    {
        var rt = NewRuntime();
        // Created farthest first, so nearest-first output can't come from creation order. The
        // entry distances are 9.5, 12.5, 15.5, 18.5 and 21.5.
        for (int i = 4; i >= 0; i--) Box(rt, new Vector3(0f, 0f, i * 3f), Vector3.One, name: $"b{i}");

        var all = new RaycastHit[8];
        int n = rt.Physics.RaycastAll(AlongZ, all, 100f);
        Assert.Equal(5, n);
        Assert.Equal(new[] { "b0", "b1", "b2", "b3", "b4" }, all.Take(n).Select(h => h.Collider.Name));

        var small = new RaycastHit[2];
        // The return value is the number of hits written, not the number of colliders on the ray.
        Assert.Equal(2, rt.Physics.RaycastAll(AlongZ, small, 100f));
        Assert.Equal(new[] { "b0", "b1" }, small.Select(h => h.Collider.Name));

        // A length of 16 takes in 9.5, 12.5 and 15.5 but not 18.5; the mask of 0 below matches no
        // layer.
        Assert.Equal(3, rt.Physics.RaycastAll(AlongZ, all, 16f, Layers.AllMask));
        Assert.Equal(0, rt.Physics.RaycastAll(AlongZ, all, 100f, 0));
    }
}

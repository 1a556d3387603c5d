/*
 * Checks the Transform helpers for resetting a pose, walking a hierarchy and turning about the
 * vertical. Each test places objects in a fresh runtime and compares world poses, with small
 * tolerances where rotation arithmetic brings rounding.
 */
using System.Numerics;
using Utils.Extensions;
using Winery.Engine.Core;

namespace Winery.Game.Tests.Utils;

public class TransformExtensionsTests
{
    [Fact]
    public void Reset_local_snaps_onto_the_parent_and_reset_onto_the_world()
    {
        var rt = Fixture.NewRuntime();
        var parent = rt.At("parent", new Vector3(3, 4, 5));
        parent.Rotation = MathUtil.Euler(0, 90, 0);
        var child = rt.At("child", new Vector3(-1, 0, 2));
        child.LocalScale = new Vector3(2, 2, 2);
        // Keeping the world pose leaves the child with a local offset, rotation and scale, so
        // ResetLocal has something to undo.
        child.SetParent(parent, keepWorldPose: true);

        child.ResetLocal();
        Assert.Equal(parent.Position, child.Position);
        Assert.True(MathUtil.Angle(parent.Rotation, child.Rotation) < 0.01f);
        Assert.Equal(Vector3.One, child.LocalScale);

        // The child is still under the moved and turned parent, so its local pose must now cancel
        // the parent's.
        child.Reset();
        Assert.True(Vector3.Distance(Vector3.Zero, child.Position) < 1e-4f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, child.Rotation) < 0.01f);
    }

    [Fact]
    public void Set_layer_reaches_every_descendant_and_destroy_children_leaves_the_parent()
    {
        var rt = Fixture.NewRuntime();
        var root = rt.CreateObject("root");
        var a = rt.CreateObject("a", root.Transform);
        var b = rt.CreateObject("b", a.Transform);
        var c = rt.CreateObject("c", root.Transform);

        root.Transform.SetLayer(7);
        // b is a grandchild, so setting direct children alone would fail here.
        Assert.All(new[] { root, a, b, c }, o => Assert.Equal(7, o.Layer));

        root.Transform.DestroyChildren();
        rt.Step(1f / 60f);
        Assert.True(a.IsDestroyed && b.IsDestroyed && c.IsDestroyed);
        Assert.False(root.IsDestroyed);
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void Look_at_y_turns_about_the_vertical_axis_only()
    {
        var rt = Fixture.NewRuntime();
        var t = rt.At("t", new Vector3(1, 0, 1));

        // The offset is (0, 50, 9); without its height it points along +Z.
        t.LookAtY(new Vector3(1, 50, 10));
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.Forward) < 1e-4f);

        // The offset is (-6, -3, 0), which flattens to -X, and up must stay vertical.
        t.LookAtY(new Vector3(-5, -3, 1));
        Assert.True(Vector3.Distance(-Vector3.UnitX, t.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, t.Up) < 1e-4f);
    }
}

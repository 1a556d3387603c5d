using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parent_and_parenting_can_keep_either_pose()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathUtil.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var child = rt.CreateObject("c").Transform;
        child.Position = new Vector3(10, 0, 2);
        child.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(10, 0, 2), child.Position);
        Near(new Vector3(-1, 0, 0), child.LocalPosition);

        var other = rt.CreateObject("o").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, keepWorldPose: false);
        // +90 degrees of yaw turns +Z onto +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), other.Position);

        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), other.Position);
        Assert.Single(rt.Scene.Roots);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 10, 350)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.1f);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("a").Transform;
        var b = rt.CreateObject("b", a).Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Look_rotation_turns_forward_onto_the_direction()
    {
        var rt = new Runtime();
        var t = rt.CreateObject("t").Transform;
        t.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }
}

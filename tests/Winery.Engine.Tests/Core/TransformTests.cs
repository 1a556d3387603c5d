/*
 * Tests the transform hierarchy and the rotation helpers it is used with. Fixed cases work out
 * poses by hand for parents that move, turn and scale, while a randomised test compares the poses
 * a Transform reports with ones FromScratch rebuilds from local values up the parent chain. Other
 * cases cover re-parenting, child lists, heading rotations and allocation-free movement.
 * Comparisons use tolerances, through Near for small fixed values and Close for random ones.
 */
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
        // The world offset from the parent is (0, 0, 2). Undoing the 90 degree yaw turns +Z onto
        // -X, and undoing the scale of 2 halves it, which gives (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), child.LocalPosition);

        var other = rt.CreateObject("o").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, keepWorldPose: false);
        // +90 degrees of yaw turns +Z onto +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), other.Position);

        parent.Position = new Vector3(0, 5, 0);
        // The offset of (2, 0, 0) is unchanged by the move, so the child follows without being
        // written to.
        Near(new Vector3(2, 5, 0), other.Position);
        // Both re-parented objects must have left the root list, leaving only p.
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
        // Compares the rotations and not the angles, because different triples can name one
        // rotation: 350 and -10 degrees, for example.
        Assert.True(MathUtil.Angle(q, back) < 0.1f);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("a").Transform;
        var b = rt.CreateObject("b", a).Transform;
        // Since b is already a child of a, accepting this would close the parent chain into a
        // loop.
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

    /// <summary>
    /// The cached world pose against one worked out from scratch, through random edits of a small
    /// tree: local and world writes, rewrites of the same value, parents that only move and parents
    /// that turn and scale, re-parenting either way, and reads in between that leave parts of the
    /// tree clean. A cache that misses a change (a stale inverse, a parent taken for one that only
    /// moves, a subtree left clean) reads wrong here.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_world_pose_matches_one_worked_out_from_scratch_through_random_edits(int seed)
    {
        // The fixed seed makes a failure repeatable; the trial and step in the message then locate
        // the edit.
        var random = new Random(seed);
        // Maps a draw from 0 to 1 onto -range to range.
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        Vector3 Point() => new(Next(10f), Next(10f), Next(10f));
        // A third of the turns are the identity and, below, half of the scales are one, so parents
        // that only move come up often beside those that turn and scale.
        Quaternion Turn() => random.Next(3) == 0 ? Quaternion.Identity : MathUtil.Euler(Next(180f), Next(180f), Next(180f));
        Vector3 Scale() => random.Next(2) == 0 ? Vector3.One : new Vector3(1f + Next(0.5f), 1f + Next(0.5f), 1f + Next(0.5f));

        for (int trial = 0; trial < 150; trial++)
        {
            var rt = new Runtime();
            var nodes = new Transform[6];
            for (int i = 0; i < nodes.Length; i++)
            {
                // The parent is drawn from -1 to i - 1, so it already exists and no loop can form.
                // For i = 0 the only possible draw is -1, which makes the first node a root.
                int p = random.Next(-1, i);
                nodes[i] = rt.CreateObject($"n{i}", p < 0 ? null : nodes[p]).Transform;
            }
            for (int step = 0; step < 40; step++)
            {
                var t = nodes[random.Next(nodes.Length)];
                switch (random.Next(9))
                {
                    case 0: t.LocalPosition = Point(); break;
                    case 1: t.LocalRotation = Turn(); break;
                    case 2: t.LocalScale = Scale(); break;
                    case 3: t.Position = Point(); break;
                    case 4: t.Rotation = Turn(); break;
                    case 5: t.SetPositionAndRotation(Point(), Turn()); break;
                    // Writes back the value just read, which must leave the pose as it was.
                    case 6: t.LocalPosition = t.LocalPosition; break;
                    case 7:
                        // The draw runs from -1 to 5 and -1 falls back to node 0, so that node is
                        // picked twice as often as each other one.
                        var to = nodes[random.Next(-1, nodes.Length) is var k && k >= 0 ? k : 0];
                        // The random second argument covers both keeping the world pose and
                        // keeping the local one. The descendant check avoids parenting that
                        // SetParent would refuse with an exception.
                        if (random.Next(3) == 0) t.SetParent(null, random.Next(2) == 0);
                        else if (!to.IsChildOf(t)) t.SetParent(to, random.Next(2) == 0);
                        break;
                    // Only a draw of 8 lands here, so about one step in nine compares poses and
                    // several edits can pile up between checks.
                    default:
                        var (matrix, rotation) = FromScratch(t);
                        Assert.True(Close(matrix.Translation, t.Position), $"trial {trial} step {step}: position {t.Position}, expected {matrix.Translation}");
                        // A quaternion and its negation are the same rotation, so the sign of the
                        // dot product is ignored.
                        Assert.True(MathF.Abs(Quaternion.Dot(rotation, t.Rotation)) > 1f - 1e-5f, $"trial {trial} step {step}: rotation {t.Rotation}, expected {rotation}");
                        var world = t.LocalToWorld;
                        for (int r = 0; r < 4; r++)
                            for (int c = 0; c < 4; c++)
                                Assert.True(MathF.Abs(world[r, c] - matrix[r, c]) < 1e-3f, $"trial {trial} step {step}: matrix {world}, expected {matrix}");
                        var probe = new Vector3(1f, 2f, 3f);
                        // Going to local space and back exercises the inverse as well. Scale
                        // factors stay between 0.5 and 1.5, so no single scale is zero; the looser
                        // tolerance allows for rounding in both directions.
                        Assert.True(Close(probe, t.TransformPoint(t.InverseTransformPoint(probe)), 1e-2f));
                        break;
                }
                // Reads elsewhere leave other parts of the tree clean between edits.
                if (random.Next(3) == 0) _ = nodes[random.Next(nodes.Length)].Position;
            }
        }
    }

    /// <summary>
    /// Recurses to the root using only local values and parent links, so it does not depend on the
    /// world pose under test.
    /// </summary>
    private static (Matrix4x4 Matrix, Quaternion Rotation) FromScratch(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so the product reads in the order
        // applied: scale, then rotation, then translation, and below it the parent's matrix.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        if (t.Parent is not { } parent) return (local, t.LocalRotation);
        var (pm, pr) = FromScratch(parent);
        // Quaternions compose the other way round: the right operand applies first. The rotation
        // is carried apart from the matrix because uneven scales under turned parents can shear
        // the matrix, from which no plain rotation could be read back.
        return (local * pm, Quaternion.Normalize(pr * t.LocalRotation));
    }

    /// <summary>
    /// The tolerance grows with the length of a but never drops below its base: 0.001 near the
    /// origin, 0.05 at a length of 50.
    /// </summary>
    private static bool Close(Vector3 a, Vector3 b, float tolerance = 1e-3f) => Vector3.Distance(a, b) < tolerance * MathF.Max(1f, a.Length());

    [Fact]
    public void A_world_position_under_a_turned_and_scaled_parent_lands_where_asked_and_follows_a_later_turn()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("p").Transform;
        parent.Position = new Vector3(3f, 0f, 1f);
        parent.Rotation = MathUtil.Euler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 1f, 0.5f);
        var child = rt.CreateObject("c", parent).Transform;

        child.Position = new Vector3(4f, 1f, 1f);
        Near(new Vector3(4f, 1f, 1f), child.Position);
        // 90 degrees of yaw turn the parent's +Z onto the world's +X; its Z scale of a half doubles the offset.
        Near(new Vector3(0f, 1f, 2f), child.LocalPosition);

        // The parent's inverse must not outlive its turn back.
        parent.Rotation = Quaternion.Identity;
        child.Position = new Vector3(5f, 0f, 1f);
        // With the turn gone, the world offset (2, 0, 0) is divided by the X scale of 2. An
        // inverse kept from the 90 degree yaw would put the offset on the wrong axis.
        Near(new Vector3(1f, 0f, 0f), child.LocalPosition);
        Near(new Vector3(5f, 0f, 1f), child.Position);
    }

    [Fact]
    public void Moving_a_child_in_world_space_every_frame_allocates_nothing()
    {
        var rt = new Runtime();
        // One parent only moves and the other turns, so both kinds of parent are measured.
        var shifted = rt.CreateObject("shifted").Transform;
        shifted.Position = new Vector3(1f, 2f, 3f);
        var turned = rt.CreateObject("turned").Transform;
        turned.Rotation = MathUtil.Euler(10f, 20f, 30f);
        var a = rt.CreateObject("a", shifted).Transform;
        var b = rt.CreateObject("b", turned).Transform;
        float x = 0f;
        void Move()
        {
            for (int i = 0; i < 100; i++)
            {
                // x keeps growing across calls, so every write is a real change and not a rewrite
                // of the same value.
                x += 0.01f;
                a.SetPositionAndRotation(new Vector3(x, 0f, 0f), MathUtil.YawRotation(x, 1f));
                b.Position = new Vector3(0f, x, 0f);
                // Reading after the writes brings the cost of working out the world pose into the
                // measurement.
                _ = a.LocalToWorld;
                _ = b.Rotation;
            }
        }
        // Runs once unmeasured, so that one-time work on first use is not counted.
        Move();
        Assert.Equal(0, Allocations.Cleanest(Move));
    }

    [Fact]
    public void A_leaf_has_no_children_until_it_gets_one_and_none_again_after_it_leaves()
    {
        var rt = new Runtime();
        var leaf = rt.CreateObject("leaf").Transform;
        Assert.Equal(0, leaf.ChildCount);
        Assert.Empty(leaf.Children);
        Assert.Null(leaf.FindChild("x"));
        Assert.Throws<ArgumentOutOfRangeException>(() => leaf.GetChild(0));

        var child = rt.CreateObject("x", leaf).Transform;
        Assert.Same(child, leaf.FindChild("x"));
        Assert.Equal(0, child.GetSiblingIndex());
        // Leaving the parent must also update the parent's own list, which the next line checks.
        child.SetParent(null);
        Assert.Equal(0, leaf.ChildCount);
        // Another leaf's empty list is not this one's.
        Assert.Empty(child.Children);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, -1f)]
    [InlineData(3f, 4f)]
    [InlineData(-0.001f, 1f)]
    [InlineData(0.001f, -1f)]
    [InlineData(-2f, 0.5f)]
    public void A_yaw_rotation_matches_the_euler_one_of_its_heading(float x, float z)
    {
        // Atan2 takes x first because a heading is measured from +Z towards +X: (1, 0) gives 90
        // degrees and (0, 1) gives 0.
        var expected = MathUtil.Euler(0f, MathF.Atan2(x, z) * MathUtil.Rad2Deg, 0f);
        var yaw = MathUtil.YawRotation(x, z);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, yaw)) > 1f - 1e-6f, $"{yaw} against {expected}");
        Assert.Equal(1f, yaw.Length(), 5);
        // The length of the heading must not matter: (3, 4) turns forward onto (0.6, 0, 0.8).
        Near(Vector3.Normalize(new Vector3(x, 0f, z)), Vector3.Transform(Vector3.UnitZ, yaw));
    }

    [Fact]
    public void A_yaw_rotation_of_no_heading_is_the_identity()
    {
        // A zero vector has no direction to normalise, and a NaN must not spread into the
        // rotation, so both inputs give the identity.
        Assert.Equal(Quaternion.Identity, MathUtil.YawRotation(0f, 0f));
        Assert.Equal(Quaternion.Identity, MathUtil.YawRotation(float.NaN, 1f));
    }
}

/*
 * Checks that Transform.PoseStamp changes when the world pose may have changed and holds still
 * otherwise. Chain builds root, mid and leaf in a line, with a sibling beside mid, and the tests
 * watch the leaf's stamp while one of the four is written or read. Changes higher up must reach
 * the leaf; writes of equal values, pure reads and moves of the sibling must not.
 */
using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Core;

/// <summary>Readers keep a transform's pose stamp to skip work while nothing moved: it must change whenever the world pose may have.</summary>
public class PoseStampTests
{
    private static (Runtime rt, Transform root, Transform mid, Transform leaf, Transform sibling) Chain()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var root = rt.CreateObject("root").Transform;
        var mid = rt.CreateObject("mid", root).Transform;
        var leaf = rt.CreateObject("leaf", mid).Transform;
        var sibling = rt.CreateObject("sibling", root).Transform;
        // Offsets that put the leaf at world (1, 2, 0), so that moving it to another parent gives
        // a different place.
        mid.LocalPosition = new Vector3(1f, 0f, 0f);
        leaf.LocalPosition = new Vector3(0f, 2f, 0f);
        return (rt, root, mid, leaf, sibling);
    }

    [Theory]
    [InlineData("leaf moved", true)]
    [InlineData("leaf turned", true)]
    [InlineData("leaf scaled", true)]
    [InlineData("root moved", true)]
    [InlineData("mid turned", true)]
    [InlineData("leaf reparented", true)]
    [InlineData("leaf moved twice, read between", true)]
    [InlineData("mid moved then the leaf read through another path", true)]
    [InlineData("sibling moved", false)]
    [InlineData("same values written again", false)]
    [InlineData("leaf's world pose only read", false)]
    public void The_stamp_changes_exactly_when_the_pose_may_have(string change, bool changes)
    {
        var (rt, root, mid, leaf, sibling) = Chain();
        int before = leaf.PoseStamp;
        switch (change)
        {
            case "leaf moved": leaf.LocalPosition += Vector3.UnitZ; break;
            case "leaf turned": leaf.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f); break;
            case "leaf scaled": leaf.LocalScale = new Vector3(2f); break;
            case "root moved": root.Position = new Vector3(5f, 0f, 0f); break;
            case "mid turned": mid.LocalEulerAngles = new Vector3(0f, 90f, 0f); break;
            // The leaf keeps its local (0, 2, 0) and so goes from world (1, 2, 0) to (0, 2, 0)
            // under the sibling at the origin.
            case "leaf reparented": leaf.SetParent(sibling, keepWorldPose: false); break;
            case "leaf moved twice, read between":
                leaf.LocalPosition += Vector3.UnitZ;
                _ = leaf.PoseStamp;
                // The baseline is taken again after the first move, so the second move has to
                // change a stamp that was already brought up to date.
                before = leaf.PoseStamp;
                leaf.LocalPosition += Vector3.UnitZ;
                break;
            case "mid moved then the leaf read through another path":
                // The mid's own pose is made current (by a reader of the mid) before the leaf is asked.
                mid.LocalPosition += Vector3.UnitX;
                // After this read the mid has nothing left to recompute, yet the leaf must still
                // find out that its parent moved.
                _ = mid.LocalToWorld;
                break;
            case "sibling moved": sibling.LocalPosition = new Vector3(9f, 9f, 9f); break;
            case "same values written again":
                // Goes through the setter with an equal value, which must not count as a change.
                leaf.LocalPosition = leaf.LocalPosition;
                leaf.LocalRotation = leaf.LocalRotation;
                mid.LocalScale = mid.LocalScale;
                break;
            case "leaf's world pose only read": _ = leaf.Position; _ = leaf.Rotation; _ = leaf.LocalToWorld; break;
        }
        // Compared both ways: a stamp that moves without cause fails as surely as one that stays
        // put after a change, since it would cost readers needless work.
        Assert.Equal(changes, leaf.PoseStamp != before);
        _ = rt;
    }

    [Fact]
    public void A_stamp_never_comes_back_after_a_change()
    {
        var (_, root, _, leaf, _) = Chain();
        // Starts with the stamp before any move, so 50 moves must bring 50 further values, 51 in
        // all.
        var seen = new HashSet<int> { leaf.PoseStamp };
        for (int i = 0; i < 50; i++)
        {
            // Back and forth between two places: equal poses, but each move is a change.
            root.LocalPosition = i % 2 == 0 ? Vector3.UnitX : Vector3.Zero;
            // Add returns false for a stamp seen before. Were one to come back, a reader still
            // holding it would skip its work although the transform had moved.
            Assert.True(seen.Add(leaf.PoseStamp));
        }
    }
}

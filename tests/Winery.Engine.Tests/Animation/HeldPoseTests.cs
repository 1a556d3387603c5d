using System.Numerics;

namespace Winery.Engine.Tests.Animation;

/// <summary>
/// An animator whose states pose the same at any time skips applying an unchanged pose; whatever
/// moved a target since, or a change of state, must still get the pose written.
/// </summary>
public class HeldPoseTests
{
    private const float Step = AnimatorFixture.Step;

    // Idle holds LegL at y 0 with a constant clip; a second layer would hold the rest.
    [Theory]
    [InlineData("target moved by other code")]
    [InlineData("target turned by other code")]
    [InlineData("target scaled by other code")]
    [InlineData("target moved, its parent moved too")]
    [InlineData("target moved twice with steps between")]
    public void A_held_pose_is_written_again_over_what_moved_its_target(string change)
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        f.LegL.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        f.AddAnimator("worker");
        f.Runtime.Run(10, Step);
        var restRotation = f.LegL.LocalRotation;
        var restScale = f.LegL.LocalScale;
        Assert.Equal(0f, f.LegL.LocalPosition.Y);

        switch (change)
        {
            case "target moved by other code": f.LegL.LocalPosition = new Vector3(0f, 3f, 0f); break;
            case "target turned by other code": f.LegL.LocalRotation = Quaternion.Identity; break;
            case "target scaled by other code": f.LegL.LocalScale = new Vector3(4f); break;
            case "target moved, its parent moved too":
                f.LegL.LocalPosition = new Vector3(0f, 3f, 0f);
                f.Body.Transform.LocalPosition = new Vector3(1f, 1f, 1f);
                break;
            case "target moved twice with steps between":
                f.LegL.LocalPosition = new Vector3(0f, 3f, 0f);
                f.Runtime.Run(3, Step);
                Assert.Equal(0f, f.LegL.LocalPosition.Y);
                f.LegL.LocalPosition = new Vector3(0f, 5f, 0f);
                break;
        }
        f.Runtime.Step(Step);

        Assert.Equal(0f, f.LegL.LocalPosition.Y);
        // The graph drives LegL's position and rotation (walking turns it), so both come back to the
        // held pose; nothing drives its scale, which stays what the other code left.
        Assert.Equal(restRotation, f.LegL.LocalRotation);
        if (change == "target scaled by other code") Assert.Equal(new Vector3(4f), f.LegL.LocalScale);
        else Assert.Equal(restScale, f.LegL.LocalScale);
    }

    [Fact]
    public void Leaving_a_held_state_and_coming_back_poses_each_at_once()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        var a = f.AddAnimator("worker");
        f.Runtime.Run(5, Step);
        a.Play("Walking");
        f.Runtime.Step(Step);
        Assert.Equal(10f, f.LegL.LocalPosition.Y, 4);
        a.Play("Idle");
        f.Runtime.Step(Step);
        Assert.Equal(0f, f.LegL.LocalPosition.Y);
        f.LegL.LocalPosition = new Vector3(0f, 7f, 0f);
        a.SetTrigger("Idle");
        f.Runtime.Step(Step);
        Assert.Equal(0f, f.LegL.LocalPosition.Y);
    }

    [Fact]
    public void Root_motion_switched_on_over_a_held_pose_moves_the_object_at_the_next_step()
    {
        const string graph = """
            {
              "parameters": [], "triggers": [],
              "layers": [ { "name": "Base", "defaultState": "Hold", "states": [ { "name": "Hold", "clip": "hold" } ], "transitions": [] } ],
              "clips": [ { "name": "hold", "length": 1.0, "loop": true, "curves": [ { "path": "", "property": "position.x", "keys": [[0, 4]] } ] } ]
            }
            """;
        using var f = new AnimatorFixture(("hold", graph));
        var a = f.AddAnimator("hold");
        f.Runtime.Run(5, Step);
        Assert.Equal(0f, f.Root.Transform.LocalPosition.X);
        a.applyRootMotion = true;
        f.Runtime.Step(Step);
        Assert.Equal(4f, f.Root.Transform.LocalPosition.X);
    }
}

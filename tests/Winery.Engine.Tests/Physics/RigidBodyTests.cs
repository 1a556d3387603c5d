/*
 * Runs bodies frame by frame and compares where they end, or the frame in which one first touches
 * a trigger, with values worked out by hand.
 */
using System.Numerics;
using Winery.Engine.Physics;
using static Winery.Engine.Tests.Physics.PhysicsFixture;

namespace Winery.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData(false, false, 1f, 2f, 0f)]
    [InlineData(true, false, 1f, 0f, 0f)]
    [InlineData(false, true, 1f, 2f, -0.55f)]
    [InlineData(false, false, 0f, 0f, 0f)]
    [InlineData(false, false, 0.5f, 1f, 0f)]
    public void Bodies_move_by_their_velocity_in_scaled_time_unless_kinematic(bool kinematic, bool gravity, float timeScale, float expectedX, float expectedY)
    {
        var rt = NewRuntime();
        rt.Physics.Gravity = new Vector3(0f, -1f, 0f);
        rt.Time.TimeScale = timeScale;
        var parent = rt.CreateObject("parent");
        // If the velocity were applied in the parent's space, the scale of 3 and the turn of 90°
        // would carry (2, 0, 0) off to (0, 0, -6).
        parent.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var obj = rt.CreateObject("body", parent.Transform);
        var body = obj.AddComponent<RigidBody>();
        body.isKinematic = kinematic;
        body.useGravity = gravity;
        body.Velocity = new Vector3(2f, 0f, 0f);

        // Ten frames of 0.1 make one second before the time scale. With gravity added first, frame
        // k moves Y by -0.01 × k, which sums to -0.01 × 55 = -0.55; moving first would give -0.45.
        rt.Run(10, 0.1f);
        // World units per second, whatever the parent's turn and scale; gravity is added before each move.
        AssertClose(new Vector3(expectedX, expectedY, 0f), obj.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_body_carrying_a_collider_enters_a_trigger_in_the_step_that_moves_it_in()
    {
        var rt = NewRuntime();
        var trigger = Box(rt, Vector3.Zero, Vector3.One, trigger: true);
        var mover = Sphere(rt, new Vector3(-2f, 0f, 0f), 0.25f);
        var body = mover.SceneObject.AddComponent<RigidBody>();
        body.Velocity = new Vector3(1f, 0f, 0f);
        int frames = 0;
        // The cap ends the loop if no overlap is ever found. Noticing the overlap one step after
        // the move would give 14.
        while (rt.Physics.OverlapCount == 0 && frames < 100)
        {
            rt.Step(0.1f);
            frames++;
        }
        // It must travel 1.25 to touch the box: at 0.1 per frame that is frame 13 (12.5 rounded up).
        Assert.Equal(13, frames);
    }
}

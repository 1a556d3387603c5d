/*
 * Checks how a `NavAgent` plans, walks, turns and arrives on a navigation mesh built by
 * `NavFixture` from floors and boxes. A test places an agent, calls `SetDestination`, and steps
 * the runtime; the path is planned during a step, so until then the agent is pending. `Arrived`
 * combines the pending flag, remaining distance, path and velocity, and many tests use it to judge
 * the walk. A second class repeats the arrival check for stopping distances where rounding
 * matters.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Navigation;

namespace Winery.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// One frame in seconds. At 360 degrees a second an agent turns 6 degrees in it.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Creates an agent at the given point. With the default stopping distance of 0 it walks right
    /// up to its goal.
    /// </summary>
    private static NavAgent Agent(NavFixture f, Vector3 at, float stopping = 0f)
    {
        var obj = f.Runtime.CreateObject("worker");
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.StoppingDistance = stopping;
        return agent;
    }

    /// <summary>
    /// The floor spans x from -10 to 10 and z from -5 to 5. With its margin the box blocks x within
    /// 0.9 and z within 3.4 of the centre, leaving a passage 1.6 wide on either side. A walk along
    /// z = 4 is therefore straight, and one along z = 0 needs a detour.
    /// </summary>
    private static NavFixture HallWithBox()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector2(20f, 10f));
        f.Box(Vector3.Zero, new Vector3(1f, 2f, 6f), margin: 0.4f);
        return f;
    }

    // The game's own arrival test: no pending path, within stopping distance, and standing still.
    private static bool Arrived(NavAgent a) =>
        !a.PathPending && a.RemainingDistance <= a.StoppingDistance && (!a.HasPath || a.Velocity.LengthSquared() == 0f);

    /// <summary>
    /// An agent that was never sent anywhere counts as arrived. The request must end that at once,
    /// so the remaining distance is infinite while the path is pending. After one step it is the
    /// length along the path: the straight line is 12, and the way round the box is about 14.
    /// </summary>
    [Fact]
    public void The_path_is_pending_from_the_request_until_the_next_navigation_step()
    {
        var f = HallWithBox();
        var agent = Agent(f, new Vector3(-6f, 0f, 0f));
        f.Runtime.Step(Frame);
        Assert.True(Arrived(agent));

        agent.SetDestination(new Vector3(6f, 0f, 0f));

        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.False(Arrived(agent));
        f.Runtime.Step(Frame);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.InRange(agent.RemainingDistance, 12f, 20f);
    }

    /// <summary>
    /// Sends the agent in `Update` and notes in `LateUpdate` whether the path is still pending,
    /// which shows where in the frame planning happens.
    /// </summary>
    private sealed class SendsOnUpdate : Component
    {
        public NavAgent Agent = null!;
        public Vector3 Target;
        /// <summary>
        /// Starts as true so that the test fails if `LateUpdate` never runs.
        /// </summary>
        public bool PendingInLateUpdate = true;

        protected internal override void Update() => Agent.SetDestination(Target);

        protected internal override void LateUpdate() => PendingInLateUpdate = Agent.PathPending;
    }

    /// <summary>
    /// Navigation has to run after `Update` and before `LateUpdate` of the same frame. The route
    /// along z = 4 clears the box, so the first movement is straight towards +X and shows in the
    /// position after a single step.
    /// </summary>
    [Fact]
    public void A_destination_set_in_update_is_planned_and_walked_in_the_same_frame()
    {
        var f = HallWithBox();
        var agent = Agent(f, new Vector3(-6f, 0f, 4f));
        var sender = f.Runtime.CreateObject("job").AddComponent<SendsOnUpdate>();
        sender.Agent = agent;
        sender.Target = new Vector3(6f, 0f, 4f);

        f.Runtime.Step(Frame);

        Assert.False(sender.PendingInLateUpdate);
        Assert.True(agent.Transform.Position.X > -6f);
    }

    [Fact]
    public void A_new_destination_after_arriving_never_reads_as_arrived_before_its_path_exists()
    {
        var f = HallWithBox();
        var agent = Agent(f, new Vector3(-6f, 0f, 3f), stopping: 0.5f);
        agent.SetDestination(new Vector3(-6f, 0f, -3f));
        f.Runtime.RunSeconds(5f);
        Assert.True(Arrived(agent));

        // The agent stands still within 0.5 of its old goal here. If the old remaining distance
        // were still reported, the arrival test would pass for a walk that has not begun.
        agent.SetDestination(new Vector3(6f, 0f, 3f));
        Assert.False(Arrived(agent));
        f.Runtime.Step(Frame);
        Assert.False(Arrived(agent));
    }

    /// <summary>
    /// The loop allows 600 frames, which is 10 s. The box is checked with 0.39 instead of its
    /// margin of 0.4, leaving 0.01 for rounding when the agent brushes the corner.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void The_agent_walks_around_the_box_and_stops_within_its_stopping_distance(float stopping)
    {
        var f = HallWithBox();
        var box = f.Obstacles[0];
        var agent = Agent(f, new Vector3(-6f, 0f, 0.5f), stopping);
        var goal = new Vector3(6f, 0f, -0.5f);
        agent.SetDestination(goal);
        int frames = 0;
        while (!Arrived(agent) && frames < 600)
        {
            f.Runtime.Step(Frame);
            frames++;
            Assert.False(NavFixture.InsideBox(box, agent.Transform.Position, 0.39f), $"frame {frames}: inside the box at {agent.Transform.Position}");
            Assert.True(agent.Velocity.Length() <= agent.speed + 1e-3f);
        }

        Assert.True(Arrived(agent), "did not arrive in 10 s");
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Straight-line distance can stand in for path distance because the last bend is more than
        // 5 from the goal, beyond the largest stopping distance of 2.
        float left = Vector3.Distance(agent.Transform.Position, goal);
        Assert.InRange(left, 0f, stopping + 0.01f);
        // The lower bound catches an agent that runs on past its stopping distance towards the
        // goal.
        if (stopping > 0f) Assert.InRange(left, stopping - 0.05f, stopping + 0.01f);
        // It stays put once there.
        var at = agent.Transform.Position;
        f.Runtime.Run(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.True(Arrived(agent));
    }

    [Fact]
    public void Speed_builds_up_with_the_acceleration_and_the_agent_faces_where_it_goes()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector2(40f, 10f));
        var agent = Agent(f, new Vector3(-15f, 0f, 0f));
        agent.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        agent.SetDestination(new Vector3(15f, 0f, 0f));

        // From rest, one frame gives a speed of acceleration times frame time, and the turn goes
        // on at the same time as the walk.
        f.Runtime.Step(Frame);
        Assert.Equal(agent.acceleration * Frame, agent.Velocity.Length(), 3);
        // 360 °/s for one frame: 6 degrees of the half turn from facing -Z to facing +X.
        Assert.Equal(180f - 6f, MathUtil.ToEuler(agent.Transform.Rotation).Y, 1);

        // The remaining quarter turn takes 15 frames at 6 degrees each, so after a second the
        // agent has long been facing +X.
        f.Runtime.RunSeconds(1f);
        Assert.Equal(agent.speed, agent.Velocity.Length(), 3);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    /// <summary>Yaw after each of the first frames, degrees in (-180, 180], for a walk that starts facing <paramref name="startYaw"/>.</summary>
    [Theory]
    // A quarter turn to the left at 360 °/s: six degrees a frame, then it holds.
    [InlineData(0f, -15f, 0f, 360f, new[] { -6f, -12f, -18f })]
    // Straight behind: the turn goes the negative way round.
    [InlineData(0f, 0f, -15f, 360f, new[] { -6f, -12f, -18f })]
    // Slow: a degree a frame; the limit holds across the +-180 seam too.
    [InlineData(178f, -15f, -0.5f, 60f, new[] { 179f, 180f, -179f })]
    // Within the frame's reach the agent faces where it goes at once.
    [InlineData(85f, 15f, 0f, 360f, new[] { 90f, 90f, 90f })]
    public void An_agent_turns_towards_where_it_goes_by_its_angular_speed_the_shorter_way(float startYaw, float x, float z, float angularSpeed, float[] yaws)
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector2(40f, 40f));
        // The agent stands at the origin, so (x, z) is also the direction to walk. Yaw 0 faces +Z
        // and 90 faces +X. In the seam case the target lies at about 268 degrees, 90 ahead of 178,
        // so the yaw climbs through 180 and 181 reads as -179.
        var agent = Agent(f, Vector3.Zero);
        agent.angularSpeed = angularSpeed;
        agent.Transform.Rotation = MathUtil.Euler(0f, startYaw, 0f);
        agent.SetDestination(new Vector3(x, 0f, z));
        foreach (float expected in yaws)
        {
            f.Runtime.Step(Frame);
            float yaw = MathUtil.ToEuler(agent.Transform.Rotation).Y;
            // Brings the angle into the range of the expected values, so 354 becomes -6.
            if (yaw > 180f) yaw -= 360f;
            // At the seam, rounding can turn 180 into just above -180; this puts it back beside
            // the expected 180.
            if (expected == 180f && yaw < 0f) yaw += 360f;
            Assert.Equal(expected, yaw, 1);
        }
    }

    /// <summary>
    /// The turn has to start from the transform's present rotation. An agent that kept a heading of
    /// its own would snap back to 90, but from 0 it may only reach 6 in one frame.
    /// </summary>
    [Fact]
    public void An_agent_turned_by_someone_else_turns_back_from_where_it_was_put()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector2(40f, 10f));
        var agent = Agent(f, new Vector3(-15f, 0f, 0f));
        agent.SetDestination(new Vector3(15f, 0f, 0f));
        f.Runtime.RunSeconds(1f);
        Assert.Equal(90f, MathUtil.ToEuler(agent.Transform.Rotation).Y, 1);

        // Looking at something to its left mid-walk, then walking on.
        agent.Transform.Rotation = MathUtil.Euler(0f, 0f, 0f);
        f.Runtime.Step(Frame);
        Assert.Equal(6f, MathUtil.ToEuler(agent.Transform.Rotation).Y, 1);
    }

    /// <summary>
    /// Frames still run at time scale 0 but no game time passes, so position and remaining distance
    /// must match exactly, not just nearly. The path survives the pause and needs no new request.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_the_agent_and_scale_one_lets_it_go_on()
    {
        var f = HallWithBox();
        var agent = Agent(f, new Vector3(-6f, 0f, 4f));
        agent.SetDestination(new Vector3(6f, 0f, 4f));
        f.Runtime.Run(20);
        var at = agent.Transform.Position;
        float left = agent.RemainingDistance;

        f.Runtime.Time.TimeScale = 0f;
        f.Runtime.Run(120);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(left, agent.RemainingDistance);

        f.Runtime.Time.TimeScale = 1f;
        f.Runtime.Run(10);
        Assert.True(agent.RemainingDistance < left);
    }

    /// <summary>
    /// Two corners, start and goal, mean a straight path through the place where the box then
    /// appears. The agent gets round it without a second `SetDestination`, so the change of mesh
    /// alone has to make it plan again.
    /// </summary>
    [Fact]
    public void An_obstacle_placed_in_the_way_of_a_walking_agent_makes_it_go_around()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector2(20f, 10f));
        var agent = Agent(f, new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        f.Runtime.Run(10);
        Assert.Equal(2, agent.Corners.Count);

        var box = f.Box(Vector3.Zero, new Vector3(1f, 2f, 6f), margin: 0.4f);
        for (int i = 0; i < 600 && !Arrived(agent); i++)
        {
            f.Runtime.Step(Frame);
            Assert.False(NavFixture.InsideBox(box, agent.Transform.Position, 0.39f));
        }
        Assert.True(Arrived(agent));
        Assert.Equal(6f, agent.Transform.Position.X, 3);
        // One bake for the floor and one for the added box; walking causes no more.
        Assert.Equal(2, f.Nav.BakeCount);
    }

    [Fact]
    public void A_stopped_agent_stands_and_keeps_its_path_until_released()
    {
        var f = HallWithBox();
        var agent = Agent(f, new Vector3(-6f, 0f, 4f));
        agent.SetDestination(new Vector3(6f, 0f, 4f));
        f.Runtime.Run(10);
        agent.IsStopped = true;
        // Read right after the stop and before another step, so any coasting to a halt would show
        // as a difference.
        var at = agent.Transform.Position;
        f.Runtime.Run(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        // Release alone has to be enough: the agent walks on along the path it kept.
        agent.IsStopped = false;
        f.Runtime.RunSeconds(8f);
        Assert.True(Arrived(agent));
        Assert.Equal(6f, agent.Transform.Position.X, 3);
    }

    /// <summary>
    /// The goal (14, 3, 1) lies 4 beyond the floor's edge at x = 10 and 3 above it, so it becomes
    /// (10, 0, 1). The path counts as Complete because it reaches that snapped point.
    /// </summary>
    [Fact]
    public void A_destination_off_the_floor_snaps_to_the_nearest_walkable_point()
    {
        var f = HallWithBox();
        var agent = Agent(f, new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(14f, 3f, 1f));
        f.Runtime.RunSeconds(10f);
        Assert.True(Arrived(agent));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.Equal(10f, agent.Transform.Position.X, 1);
        Assert.Equal(1f, agent.Transform.Position.Z, 1);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The wall is 12 long on a floor 10 deep, so there is no way round. Half its thickness plus
    /// the margin is 0.25 + 0.3 = 0.55, which is why the agent ends just left of x = -0.55. A
    /// Partial path still counts as arrived at its end.
    /// </summary>
    [Fact]
    public void An_unreachable_destination_takes_the_agent_as_near_as_it_can_get()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector2(20f, 10f));
        var wall = f.Box(Vector3.Zero, new Vector3(0.5f, 2f, 12f), margin: 0.3f);
        var agent = Agent(f, new Vector3(-6f, 0f, 2f));
        agent.SetDestination(new Vector3(6f, 0f, 2f));
        f.Runtime.RunSeconds(5f);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(Arrived(agent));
        Assert.InRange(agent.Transform.Position.X, -0.8f, -0.55f);
        Assert.False(NavFixture.InsideBox(wall, agent.Transform.Position, 0.3f));
    }

    /// <summary>
    /// The failed request leaves nothing pending, no path and no velocity, so only a remaining
    /// distance above the stopping distance keeps `Arrived` false.
    /// </summary>
    [Fact]
    public void Without_any_floor_the_request_fails_and_never_reads_as_arrived()
    {
        var f = new NavFixture();
        var agent = Agent(f, Vector3.Zero);
        agent.SetDestination(new Vector3(3f, 0f, 0f));
        f.Runtime.Run(5);
        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.False(Arrived(agent));
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
    }

    /// <summary>
    /// The point (5, 0.5, 6) is 1 past the floor's edge at z = 5 and is pulled onto it. A
    /// successful warp clears path, velocity and remaining distance. A point 40 away from the floor
    /// is refused, and the agent stays where it was.
    /// </summary>
    [Fact]
    public void Warp_puts_the_agent_on_the_mesh_and_drops_its_path()
    {
        var f = HallWithBox();
        var agent = Agent(f, new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        f.Runtime.Run(5);

        Assert.True(agent.Warp(new Vector3(5f, 0.5f, 6f)));
        Assert.Equal(new Vector3(5f, 0f, 5f), agent.Transform.Position, new Vec3Near(1e-2f));
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        Assert.False(agent.Warp(new Vector3(50f, 0f, 0f)));
        Assert.Equal(new Vector3(5f, 0f, 5f), agent.Transform.Position, new Vec3Near(1e-2f));
    }

    /// <summary>
    /// Disabling takes the agent out of navigation, so the count drops to 0, but its path or goal
    /// is kept. Enabling it again is enough to finish the walk without a new request.
    /// </summary>
    [Fact]
    public void A_disabled_agent_does_not_move_and_goes_on_when_enabled_again()
    {
        var f = HallWithBox();
        var agent = Agent(f, new Vector3(-6f, 0f, 4f));
        agent.SetDestination(new Vector3(6f, 0f, 4f));
        f.Runtime.Run(10);
        agent.SceneObject.SetActive(false);
        var at = agent.Transform.Position;
        f.Runtime.Run(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(0, f.Nav.AgentCount);

        agent.SceneObject.SetActive(true);
        f.Runtime.RunSeconds(8f);
        Assert.True(Arrived(agent));
    }

    /// <summary>
    /// Lets `Assert.Equal` accept vectors no further apart than the tolerance.
    /// </summary>
    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>
/// Checks that a finished walk satisfies the plain `&lt;=` comparison with the stopping distance,
/// with no tolerance added.
/// </summary>
public class NavAgentArrivalTests
{
    // Odd start points and stopping distances make the rest, measured again after the last step,
    // land on either side of the stopping distance by a rounding error.
    [Theory]
    [InlineData(-7.3f, 2.9f, 0.15f)]
    [InlineData(-6.81f, -3.17f, 0.15f)]
    [InlineData(-5.5f, 4.1f, 0.1f)]
    [InlineData(-8.2f, -1.3f, 0.35f)]
    public void An_agent_that_stops_short_of_its_goal_reads_as_arrived(float x, float z, float stopping)
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector2(20f, 10f));
        f.Box(Vector3.Zero, new Vector3(1f, 2f, 6f), margin: 0.4f);
        var obj = f.Runtime.CreateObject("worker");
        obj.Transform.Position = new Vector3(x, 0f, z);
        var agent = obj.AddComponent<NavAgent>();
        agent.StoppingDistance = stopping;
        agent.SetDestination(new Vector3(6.37f, 0f, 1.13f));

        // Fifteen seconds at 60 frames a second, ample for the detour, so the values are read long
        // after the agent has stopped.
        f.Runtime.Run(60 * 15);

        Assert.False(agent.PathPending);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The `R` format prints enough digits to show a difference in the last bit, which a
        // shorter format could round away.
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance, $"remaining {agent.RemainingDistance:R} > {agent.StoppingDistance:R}");
    }
}

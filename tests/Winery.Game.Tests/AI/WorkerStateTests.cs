/*
 * Drives MoveToDefaultPositionState and the NavMeshUtils helpers directly, without the worker's
 * own state machine choosing when. StandingWorker supplies a started worker at the origin and Home
 * builds a state around its agent and animation controller. The tests call OnEnter, Tick and
 * OnExit themselves, while stepping the runtime moves the agent and lets delays run out.
 */
using System.Numerics;
using Core.AI.Worker;
using Core.AI.Worker.States;
using Core.Animations;

namespace Winery.Game.Tests.AI;

/// <summary>The approach states driven by hand on a worker that has no jobs of its own.</summary>
public class WorkerStateTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The one step lets the worker start and settle before a test takes over its agent.
    /// </summary>
    private static (WorkerFixture w, Worker worker) StandingWorker()
    {
        var w = new WorkerFixture(sourceItems: 0);
        var worker = w.AddWorker(Vector3.Zero);
        w.F.Runtime.Step(Frame);
        return (w, worker);
    }

    /// <summary>
    /// The state is not registered with the worker's machine, so nothing ticks it except the test.
    /// </summary>
    private static MoveToDefaultPositionState Home(Worker worker, Vector3 target, Vector2 delay) =>
        new(worker.agent, target, WorkerAnimations.Walking, worker.workerAnimationController, delay);

    /// <summary>
    /// The limit lies between the second and third rows: 0.000005 s still counts as no delay,
    /// 0.00002 s does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.000005f, 0.000005f, true)]
    [InlineData(0.00002f, 0.00002f, false)]
    [InlineData(0.5f, 1f, false)]
    public void Only_a_range_within_a_hair_of_zero_starts_walking_in_the_entering_tick(float shortest, float longest, bool atOnce)
    {
        var (_, worker) = StandingWorker();
        var home = Home(worker, new Vector3(5, 0, 0), new Vector2(shortest, longest));

        home.OnEnter();

        // No step has run since OnEnter, so these flags show what entering did by itself.
        Assert.Equal(atOnce, !worker.agent.IsStopped);
        Assert.Equal(atOnce, worker.agent.PathPending);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_during_the_delay_cancels_the_pending_walk(bool leave)
    {
        var (w, worker) = StandingWorker();
        // Equal ends make the random delay exactly one second.
        var home = Home(worker, new Vector3(5, 0, 0), new Vector2(1f, 1f));

        home.OnEnter();
        // Leaves halfway through the delay; the two seconds after it carry the clock well past the
        // moment the walk would begin. Tick is never called, so the delayed start runs off the
        // runtime alone.
        w.F.Runtime.RunSeconds(0.5f);
        if (leave) home.OnExit();
        w.F.Runtime.RunSeconds(2f);

        Assert.Equal(leave, worker.Transform.Position == Vector3.Zero);
        Assert.Equal(leave ? "Idle" : "Walking", WorkerFixture.Animation(worker));
    }

    [Fact]
    public void The_action_runs_once_per_entry_and_a_new_entry_re_arms_it()
    {
        var (w, worker) = StandingWorker();
        var home = Home(worker, new Vector3(3, 0, 0), Vector2.Zero);

        for (int entry = 0; entry < 2; entry++)
        {
            home.OnEnter();
            Assert.False(home.InDefaultPosition);
            // In the second round the worker already stands at the target, yet this tick must not
            // report arrival, since the path requested on entry is still pending.
            home.Tick();
            Assert.False(home.InDefaultPosition);
            // Gives the walk of three units at most 300 frames, or five seconds.
            for (int i = 0; i < 60 * 5 && !home.InDefaultPosition; i++)
            {
                w.F.Runtime.Step(Frame);
                home.Tick();
            }
            Assert.True(home.InDefaultPosition);

            // Arrival keeps being reported, but the action of this entry has run.
            home.InDefaultPosition = false;
            for (int i = 0; i < 10; i++)
            {
                w.F.Runtime.Step(Frame);
                home.Tick();
            }
            Assert.False(home.InDefaultPosition);
            home.OnExit();
        }
    }

    [Fact]
    public void An_agent_whose_path_is_still_pending_has_not_arrived_even_where_it_stands()
    {
        var (w, worker) = StandingWorker();
        var agent = worker.agent;
        agent.IsStopped = false;
        // The distance is zero from the start, so only the pending path can make the first check
        // fail; one step resolves it.
        agent.SetDestination(worker.Transform.Position);

        Assert.False(NavMeshUtils.HasReachedDestination(agent));
        w.F.Runtime.Step(Frame);
        Assert.True(NavMeshUtils.HasReachedDestination(agent));
    }

    [Fact]
    public void No_tries_find_no_point_even_on_the_mesh()
    {
        var (w, _) = StandingWorker();
        // The static helper is given no runtime, so the fixture's must be the current one.
        w.F.Runtime.MakeCurrent();

        // With zero tries the method gives up at once and hands back the zero vector.
        Assert.False(NavMeshUtils.TryGetRandomPointOnNavmesh(Vector3.Zero, 2f, out var none, 0));
        Assert.Equal(Vector3.Zero, none);
        Assert.True(NavMeshUtils.TryGetRandomPointOnNavmesh(Vector3.Zero, 2f, out var some));
        Assert.True(some.Length() <= 4f);
    }
}

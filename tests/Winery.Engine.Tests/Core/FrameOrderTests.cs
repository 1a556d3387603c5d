/*
 * Pins the order of work within a frame from two sides: the step names reported to FrameTrace, and
 * the hooks that one component sees over three frames.
 */
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void The_frame_runs_its_steps_in_one_fixed_order()
    {
        var rt = new Runtime();
        var steps = new List<string>();
        // The trace is handed each step's name as the frame reaches it, so it must be set before
        // Step.
        rt.FrameTrace = steps.Add;
        rt.Step(1f / 60f);
        Assert.Equal(new[]
        {
            "input", "physics", "start", "update", "routines", "navigation", "animation", "late update", "end of frame",
        }, steps);
    }

    private sealed class Probe : Component
    {
        public List<string> Calls = new();

        protected internal override void OnStarted()
        {
            // Noted before StartRoutine, which runs the routine up to its first yield before it
            // returns. That is why frame 1 has no second "routine" after its update.
            Calls.Add("start");
            StartRoutine(Routine());
        }

        private IEnumerator<Wait> Routine()
        {
            while (true)
            {
                Calls.Add("routine");
                yield return Wait.NextFrame;
            }
        }

        protected internal override void Update() => Calls.Add("update");

        protected internal override void LateUpdate() => Calls.Add("late");

        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void Components_see_start_update_routines_late_update_and_destruction_in_that_order()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var probe = rt.CreateObject("p").AddComponent<Probe>();
        rt.Step(1f / 60f);
        rt.Step(1f / 60f);
        // Destroy only marks the object here: the third frame still runs update, routine and late
        // update, and "destroyed" comes last.
        Component.Destroy(probe.SceneObject);
        rt.Step(1f / 60f);
        Assert.Equal(new[]
        {
            // Frame 1: the routine's first step runs inside OnStarted.
            "start", "routine", "update", "late",
            "update", "routine", "late",
            "update", "routine", "late", "destroyed",
        }, probe.Calls);
    }
}

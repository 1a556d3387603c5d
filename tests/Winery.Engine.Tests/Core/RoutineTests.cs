/*
 * Tests how routines started on a component are stepped, held and ended by the runtime. Most tests
 * start WaitThenMark on an empty Host, advance frames with Run or Step, and read progress from the
 * list of marks: one entry means it is waiting or was ended, two mean the wait ran out. Failures
 * are rethrown so that an exception in game code fails the test.
 */
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    private static IEnumerator<Wait> WaitThenMark(List<float> marks, GameTime time, float seconds)
    {
        marks.Add(time.Time);
        yield return Wait.Seconds(seconds);
        marks.Add(time.Time);
    }

    [Fact]
    public void The_first_step_runs_at_once_and_a_wait_resumes_once_its_scaled_seconds_have_passed()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var host = rt.CreateObject("h").AddComponent<Host>();
        var marks = new List<float>();
        host.StartRoutine(WaitThenMark(marks, rt.Time, 1f));
        Assert.Single(marks);

        // Three frames of 0.25 reach 0.75 seconds, short of the wait; the fourth reaches 1.0 and
        // resumes it.
        rt.Run(3, 0.25f);
        Assert.Single(marks);
        rt.Step(0.25f);
        Assert.Equal(2, marks.Count);
        Assert.Equal(1f, marks[1], 4);
    }

    [Fact]
    public void Time_scale_zero_holds_waits_but_frame_waits_still_step()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var host = rt.CreateObject("h").AddComponent<Host>();
        var marks = new List<float>();
        int frames = 0;
        host.StartRoutine(WaitThenMark(marks, rt.Time, 0.5f));
        host.StartRoutine(CountFrames());
        rt.Time.TimeScale = 0f;
        rt.Run(100);
        Assert.Single(marks);
        // One step runs inside StartRoutine and one in each of the 100 frames, hence 101.
        Assert.Equal(101, frames);

        rt.Time.TimeScale = 2f;
        // At double scale the wait of 0.5 scaled seconds needs only 0.25 seconds of unscaled frame
        // time.
        rt.Run(15);
        Assert.Equal(2, marks.Count);

        IEnumerator<Wait> CountFrames()
        {
            while (true)
            {
                frames++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void A_routine_ends_with_its_host_object_or_its_handle(string how)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var host = rt.CreateObject("h").AddComponent<Host>();
        var marks = new List<float>();
        var handle = host.StartRoutine(WaitThenMark(marks, rt.Time, 0.1f));
        switch (how)
        {
            // Reactivating at once shows that the routine was ended, not paused: a paused one
            // would add its second mark during the run below.
            case "deactivate": host.SceneObject.SetActive(false); host.SceneObject.SetActive(true); break;
            case "destroy": Component.Destroy(host.SceneObject); break;
            case "stop": host.StopRoutine(handle); break;
        }
        rt.Run(30);
        Assert.Single(marks);
        Assert.Equal(0, rt.Routines.Count);
    }

    [Fact]
    public void Disabling_only_the_host_component_keeps_its_routines()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var host = rt.CreateObject("h").AddComponent<Host>();
        var marks = new List<float>();
        host.StartRoutine(WaitThenMark(marks, rt.Time, 0.1f));
        // Unlike deactivating the whole object, this must leave the wait running to its second
        // mark.
        host.Enabled = false;
        rt.Run(10);
        Assert.Equal(2, marks.Count);
    }

    [Fact]
    public void A_stale_handle_cannot_stop_the_routine_that_reuses_its_slot()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var host = rt.CreateObject("h").AddComponent<Host>();
        var first = new List<float>();
        var old = host.StartRoutine(WaitThenMark(first, rt.Time, 0f));
        // The zero wait runs out within these frames, so the old handle no longer names a running
        // routine when the next one starts.
        rt.Run(2);
        Assert.False(rt.Routines.IsRunning(old));

        var second = new List<float>();
        var fresh = host.StartRoutine(WaitThenMark(second, rt.Time, 1f));
        // Must do nothing: the handle has to differ from the fresh one even where both refer to
        // the same slot.
        host.StopRoutine(old);
        Assert.True(rt.Routines.IsRunning(fresh));
        Assert.NotEqual(old, fresh);
    }
}

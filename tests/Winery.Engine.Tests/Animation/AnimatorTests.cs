/*
 * Runs small graphs on the fixture's object tree and checks the Animator's state machine, its
 * clock and the pose it writes. A test sets triggers, parameters or Play first and then steps the
 * runtime, since transitions are taken and transforms written during a step. Expected values
 * follow from the 0.05 s step and the clip lengths: ten steps are 0.5 s, half of the idle clip and
 * a quarter of the walk clip. Later tests cover the rest pose, error reporting and allocation.
 */
using System.Numerics;
using Winery.Engine.Animation;
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Step = AnimatorFixture.Step;

    /// <summary>
    /// LegL's height tells the states of TwoStates apart: 0 in Idle, 10 in Walking, and a value
    /// between them during a cross-fade.
    /// </summary>
    private static float Lift(AnimatorFixture f) => f.LegL.LocalPosition.Y;

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        var a = f.AddAnimator("worker");
        f.Runtime.Step(Step);
        Assert.True(a.IsInState("Idle"));

        a.SetTrigger("Walking");
        Assert.True(a.GetTrigger("Walking"));
        f.Runtime.Step(Step);

        // With a duration of 0 the transition completes in the step that takes the trigger, so the
        // leg is already at the full 10.
        Assert.Equal("Walking", a.GetCurrentStateName());
        Assert.False(a.GetTrigger("Walking"));
        Assert.Equal(10f, Lift(f), 4);
    }

    [Fact]
    public void A_reset_trigger_fires_nothing()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        var a = f.AddAnimator("worker");
        a.SetTrigger("Walking");
        a.ResetTrigger("Walking");
        f.Runtime.Run(5, Step);

        Assert.True(a.IsInState("Idle"));
        Assert.Equal(0f, Lift(f), 4);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_from_the_current_state_takes_it()
    {
        // Walking can be left only for Idle; a "Run" trigger set while walking stays pending.
        const string graph = """
            {
              "triggers": [ "Walk", "Run" ],
              "layers": [ { "defaultState": "Idle",
                "states": [ { "name": "Idle" }, { "name": "Walking" }, { "name": "Running" } ],
                "transitions": [
                  { "from": "Idle", "to": "Walking", "trigger": "Walk" },
                  { "from": "Idle", "to": "Running", "trigger": "Run" },
                  { "from": "Walking", "to": "Idle", "exitTime": 1 }
                ] } ]
            }
            """;
        using var f = new AnimatorFixture(("g", graph));
        var a = f.AddAnimator("g");
        a.SetTrigger("Walk");
        f.Runtime.Step(Step);
        a.SetTrigger("Run");
        f.Runtime.Step(Step);
        Assert.True(a.IsInState("Walking"));
        Assert.True(a.GetTrigger("Run"));

        // Walking has no clip, yet its normalized time has to reach 1 within this span. The exit
        // transition then leads to Idle, whose own Run transition takes the trigger that was left
        // pending and clears it.
        f.Runtime.RunSeconds(1.1f, Step);
        Assert.True(a.IsInState("Running"));
        Assert.False(a.GetTrigger("Run"));
    }

    [Theory]
    [InlineData("Idle", float.NegativeInfinity, 0.5f)] // already playing: keeps its time
    [InlineData("Idle", 0f, 0f)]
    [InlineData("Idle", 0.25f, 0.25f)]
    [InlineData("Walking", float.NegativeInfinity, 0f)] // another state starts from its beginning
    [InlineData("Walking", 0.5f, 0.5f)]
    public void Play_keeps_or_restarts_the_state_time(string state, float normalizedTime, float expected)
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        var a = f.AddAnimator("worker");
        f.Runtime.Run(10, Step); // half of Idle's one-second clip

        a.Play(state, 0, normalizedTime);

        // State and time are read straight after Play with no step between, so the expected times
        // contain no elapsed step.
        Assert.True(a.IsInState(state));
        Assert.Equal(expected, a.GetCurrentNormalizedTime(), 4);
    }

    [Fact]
    public void Play_cuts_a_cross_fade_short()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates(duration: 1f)));
        var a = f.AddAnimator("worker");
        a.SetTrigger("Walking");
        f.Runtime.Step(Step);
        // One step covers only 0.05 s of the 1 s fade, so the fade is still running when Play
        // names its target state. Had it gone on, the leg would be near 1 after the next step and
        // not at 10.
        Assert.True(a.IsInTransition());

        a.Play("Walking");
        f.Runtime.Step(Step);

        Assert.False(a.IsInTransition());
        Assert.Equal(10f, Lift(f), 4);
    }

    [Fact]
    public void The_clip_list_has_the_graphs_clips_in_file_order()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        var a = f.AddAnimator("worker");

        Assert.Equal(new[] { ("idle", 1f), ("walk", 2f) }, a.Clips.Select(c => (c.Name, c.Length)));
    }

    [Theory]
    [InlineData(10, 0.5f, 45f)]
    [InlineData(20, 1.0f, 90f)]
    [InlineData(30, 1.5f, 45f)]
    [InlineData(50, 2.5f, 45f)] // looped once
    public void A_curve_drives_its_child_transform_at_the_state_time(int frames, float seconds, float degrees)
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        var a = f.AddAnimator("worker");
        a.Play("Walking");
        f.Runtime.Run(frames, Step);

        // Normalized time counts on past 1 while the pose wraps: 50 frames are 2.5 s, which gives
        // 1.25, and the curve is read at 0.5 s for 45 degrees. At 1.5 s the same 45 degrees lie on
        // the way back down from 90.
        Assert.Equal(seconds / 2f, a.GetCurrentNormalizedTime(), 3);
        Assert.True(MathUtil.Angle(MathUtil.Euler(degrees, 0f, 0f), f.LegL.LocalRotation) < 0.01f);
        Assert.Equal(10f, Lift(f), 4);
    }

    [Theory]
    [InlineData(1234.25f)] // 2468.5 s in: a quarter into the second half of the loop
    [InlineData(100000.125f)]
    [InlineData(3.9999f)]
    public void A_looping_state_long_in_plays_where_its_time_wraps_to(float normalizedTime)
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        var a = f.AddAnimator("worker");
        a.Play("Walking", 0, normalizedTime);
        f.Runtime.Step(Step);
        // The walk swings 0 -> 90 -> 0 degrees over its two seconds.
        float t = (normalizedTime * 2f + Step) % 2f;
        // For 1234.25 the time is 2468.55 s, which wraps to 0.55 s and 49.5 degrees; for 3.9999
        // the loop boundary is crossed inside the step itself. The expectation is worked out in
        // single precision too: near 200000 s floats lie 1/64 s apart, about 1.4 degrees of swing,
        // far above the tolerance.
        float degrees = t <= 1f ? 90f * t : 90f * (2f - t);
        Assert.True(MathUtil.Angle(MathUtil.Euler(degrees, 0f, 0f), f.LegL.LocalRotation) < 0.05f, $"{MathUtil.ToEuler(f.LegL.LocalRotation)} against {degrees}");
    }

    // The clip keeps all its curves' keys side by side; wherever time jumps, a curve of many keys
    // plays between its own two keys around it.
    [Theory]
    [InlineData(new[] { 0.1f, 0.12f, 0.14f, 0.9f, 0.3f, 0.31f, 0.75f, 0.02f, 0.6f })]
    [InlineData(new[] { 0.95f, 0.97f, 0.01f, 0.49f, 0.51f, 0.26f, 0.24f })]
    public void A_curve_of_many_keys_plays_the_right_span_wherever_time_jumps(float[] normalizedTimes)
    {
        const string graph = """
            {
              "layers": [ { "name": "Base", "states": [ { "name": "Swing", "clip": "swing" } ] } ],
              "clips": [ { "name": "swing", "length": 2.0, "loop": true, "curves": [
                { "path": "Body/LegL", "property": "rotation.x", "keys": [[0, 0], [0.25, 30], [0.5, 40], [1, 10], [1.5, 80], [1.75, 20], [2, 0]] }
              ] } ]
            }
            """;
        // These two arrays repeat the keys of the graph above and must be changed together with
        // them.
        float[] times = { 0f, 0.25f, 0.5f, 1f, 1.5f, 1.75f, 2f };
        float[] values = { 0f, 30f, 40f, 10f, 80f, 20f, 0f };
        using var f = new AnimatorFixture(("swing", graph));
        var a = f.AddAnimator("swing");
        foreach (float normalized in normalizedTimes)
        {
            a.Play("Swing", 0, normalized);
            f.Runtime.Step(Step);
            float t = normalized * 2f + Step;
            // Finds the last key at or before t and interpolates to the next one. A normalized 0.6
            // gives t = 1.25, so k = 3 and the angle is 10 + 70 × 0.25 / 0.5 = 45. Reading k + 1
            // requires t to stay below 2, so a normalized time in the rows must stay below 0.975;
            // the largest, 0.97, gives 1.99.
            int k = Array.FindLastIndex(times, x => x <= t);
            float degrees = values[k] + (values[k + 1] - values[k]) * (t - times[k]) / (times[k + 1] - times[k]);
            Assert.True(MathUtil.Angle(MathUtil.Euler(degrees, 0f, 0f), f.LegL.LocalRotation) < 0.05f, $"at {t} s: {MathUtil.ToEuler(f.LegL.LocalRotation)} against {degrees}");
        }
    }

    [Fact]
    public void A_held_pose_turns_back_a_target_that_something_else_turned()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        var a = f.AddAnimator("worker");
        a.Play("Walking", 0, 0.5f);
        // The walk's clip at 1 s holds the leg at 90 degrees once speed is 0.
        a.SetFloat("Speed", 0f);
        f.Runtime.Run(3, Step);
        var held = f.LegL.LocalRotation;
        Assert.True(MathUtil.Angle(MathUtil.Euler(90f, 0f, 0f), held) < 0.01f);

        f.LegL.LocalRotation = MathUtil.Euler(0f, 30f, 0f);
        f.LegL.LocalPosition = new Vector3(1f, 2f, 3f);
        // Neither the state nor its time changes in this step, so an animator that wrote only when
        // its own pose changed would fail here. Only the height is checked for position, because
        // the walk clip does not drive x and z.
        f.Runtime.Step(Step);
        Assert.Equal(held, f.LegL.LocalRotation);
        Assert.Equal(10f, Lift(f));
    }

    [Fact]
    public void Speed_and_the_states_speed_parameter_scale_time()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        var a = f.AddAnimator("worker");
        a.Play("Walking");
        a.SetFloat("Speed", 2f);
        a.speed = 0.5f;
        f.Runtime.Run(10, Step);

        // The Speed parameter acts here because Walking names it as its speedParameter; Idle names
        // none. It multiplies with the animator's own speed.
        Assert.Equal(2f, a.GetFloat("Speed"));
        Assert.Equal(0.25f, a.GetCurrentNormalizedTime(), 4); // 0.5 s × 2 × 0.5 over a 2 s clip
    }

    [Fact]
    public void Time_scale_slows_the_animator()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        var a = f.AddAnimator("worker");
        f.Runtime.Time.TimeScale = 0f;
        // Each step's 0.05 s is multiplied by the time scale before it reaches the state's clock,
        // so ten frames add exactly nothing.
        f.Runtime.Run(10, Step);

        Assert.Equal(0f, a.GetCurrentNormalizedTime());
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_over_its_duration()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates(duration: 0.2f)));
        var a = f.AddAnimator("worker");
        f.Runtime.Step(Step);
        a.SetTrigger("Walking");

        // The step that takes the trigger already counts towards the fade, so two steps make half
        // of it and the leg stands midway between 0 and 10. During the fade IsInState answers for
        // the target state. Two more steps complete the 0.2 s.
        f.Runtime.Run(2, Step); // 0.1 s into a 0.2 s fade
        Assert.True(a.IsInTransition());
        Assert.True(a.IsInState("Walking"));
        Assert.Equal(5f, Lift(f), 3);

        f.Runtime.Run(2, Step);
        Assert.False(a.IsInTransition());
        Assert.Equal(10f, Lift(f), 3);
    }

    [Fact]
    public void Undriven_values_keep_the_rest_pose_and_an_empty_state_returns_to_it()
    {
        // The extra transition starts with a comma because TwoStates inserts it after its last
        // one. Its exit time of 100 lies far beyond the two steps run here, so None is entered
        // only through Play.
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates(extraTransitions: """, { "from": "any", "to": "None", "exitTime": 100 }""").Replace(
            "{ \"name\": \"Idle\", \"clip\": \"idle\" },", "{ \"name\": \"Idle\", \"clip\": \"idle\" }, { \"name\": \"None\" },", StringComparison.Ordinal)));
        // The position is set before the animator is attached, which makes it the rest pose.
        // Walking then replaces y alone, giving (1, 10, 3), and the state without a clip brings
        // back (1, 2, 3).
        f.LegL.LocalPosition = new Vector3(1f, 2f, 3f);
        var a = f.AddAnimator("worker");
        a.Play("Walking");
        f.Runtime.Step(Step);
        Assert.Equal(new Vector3(1f, 10f, 3f), f.LegL.LocalPosition);

        a.Play("None");
        f.Runtime.Step(Step);
        Assert.Equal(new Vector3(1f, 2f, 3f), f.LegL.LocalPosition);
        Assert.True(MathUtil.Angle(Quaternion.Identity, f.LegL.LocalRotation) < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_clip_puts_back_the_rest_of_what_only_it_drove(bool byPlay)
    {
        // Walking turns LegL about X; Idle drives only its height, so its turn goes back to rest.
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        var rest = MathUtil.Euler(0f, 30f, 0f);
        f.LegL.LocalRotation = rest;
        var a = f.AddAnimator("worker");
        a.Play("Walking");
        f.Runtime.Run(5, Step);
        // Five steps are 0.25 s of a swing at 90 degrees per second, so the leg has turned 22.5
        // degrees away from rest.
        Assert.True(MathUtil.Angle(rest, f.LegL.LocalRotation) > 10f);

        if (byPlay) a.Play("Idle");
        else a.SetTrigger("Idle");
        f.Runtime.Step(Step);
        Assert.True(a.IsInState("Idle"));
        Assert.True(MathUtil.Angle(rest, f.LegL.LocalRotation) < 0.01f);
        // Further steps make sure the rest rotation persists and is not written only in the frame
        // that leaves Walking.
        f.Runtime.Run(3, Step);
        Assert.True(MathUtil.Angle(rest, f.LegL.LocalRotation) < 0.01f);

        // And back: the clip's turn again, over the rest of the other axes.
        a.Play("Walking", 0, 0.25f);
        f.Runtime.Step(Step);
        // The state starts at 0.5 s and one step brings it to 0.55 s, hence 49.5 degrees about X.
        // The 30 degrees about Y come from the rest pose, although both axes live in one
        // quaternion.
        Assert.True(MathUtil.Angle(MathUtil.Euler(49.5f, 30f, 0f), f.LegL.LocalRotation) < 0.01f);
    }

    [Fact]
    public void An_additive_curve_offsets_the_rest_pose()
    {
        const string graph = """
            { "layers": [ { "states": [ { "name": "Bob", "clip": "bob" } ] } ],
              "clips": [ { "name": "bob", "length": 1, "curves": [
                { "path": "Body/LegL", "property": "position.y", "additive": true, "keys": [[0, 0.5]] },
                { "path": "Body/LegL", "property": "scale", "additive": true, "keys": [[0, 1]] } ] } ] }
            """;
        using var f = new AnimatorFixture(("g", graph));
        f.LegL.LocalPosition = new Vector3(0f, 2f, 0f);
        f.AddAnimator("g");
        f.Runtime.Step(Step);

        // Additive keys are added to the rest value: 2 + 0.5 for the height, and 1 + 1 on all
        // three axes for scale. A single key holds its value for the whole clip.
        Assert.Equal(new Vector3(0f, 2.5f, 0f), f.LegL.LocalPosition);
        Assert.Equal(new Vector3(2f), f.LegL.LocalScale);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 4f)]
    public void Curves_on_the_animators_own_object_apply_only_with_root_motion(bool rootMotion, float expectedX)
    {
        const string graph = """
            { "layers": [ { "states": [ { "name": "Slide", "clip": "slide" } ] } ],
              "clips": [ { "name": "slide", "length": 1, "curves": [ { "path": "", "property": "position.x", "keys": [[0, 4]] } ] } ] }
            """;
        using var f = new AnimatorFixture(("g", graph));
        var a = f.AddAnimator("g");
        // The empty path in the graph means the object that carries the Animator. Setting the flag
        // after attaching is early enough, since the curve is first applied in the step below.
        a.applyRootMotion = rootMotion;
        f.Runtime.Step(Step);

        Assert.Equal(expectedX, f.Root.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_graph_is_read_once_per_runtime()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        f.AddAnimator("worker");
        // With the file gone, the second animator can only get its graph from what this runtime
        // has kept. A new runtime on the same folder does not share that copy and has to fail.
        File.Delete(Path.Combine(f.ContentRoot, "animators", "worker.json"));

        var second = f.AddAnimator("worker", f.Runtime.CreateObject("Other"));

        Assert.Equal(2, second.Clips.Count);
        Assert.Throws<AnimatorControllerException>(() => new Runtime(new RuntimeOptions { RethrowFailures = true, ContentRoot = f.ContentRoot })
            .CreateObject("x").AddComponent(new Animator { controller = "worker" }));
    }

    [Fact]
    public void Graphs_in_sub_folders_are_found()
    {
        using var f = new AnimatorFixture(("machines/press", AnimatorFixture.TwoStates()));
        var a = f.AddAnimator("machines/press");

        Assert.True(a.HasController);
    }

    [Fact]
    public void Unknown_trigger_state_and_parameter_names_are_logged_and_change_nothing()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates()));
        var a = f.AddAnimator("worker");
        a.SetTrigger("Jump");
        a.Play("Dancing");
        a.SetFloat("Mood", 1f);
        f.Runtime.Step(Step);

        Assert.True(a.IsInState("Idle"));
        // Unknown names are logged and not thrown, even though the fixture's runtime rethrows
        // failures; only an animator without a controller throws from these calls. One error is
        // expected for each of the three calls.
        Assert.Equal(3, f.Log.Errors.Count());
        Assert.All(f.Log.Errors, e => Assert.Contains("worker.json", e, StringComparison.Ordinal));
    }

    [Fact]
    public void A_path_that_is_not_a_child_is_reported_once()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates().Replace("Body/LegL", "Body/LegX", StringComparison.Ordinal)));
        f.AddAnimator("worker");
        f.Runtime.Run(3, Step);

        // Three frames ran, but the unresolved path must produce a single error, not one per
        // frame.
        Assert.Contains("Body/LegX", Assert.Single(f.Log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_running_animator_allocates_nothing_per_frame()
    {
        using var f = new AnimatorFixture(("worker", AnimatorFixture.TwoStates(duration: 0.5f)));
        var a = f.AddAnimator("worker");
        f.Runtime.Step(Step);
        a.SetTrigger("Walking");
        // Stepping and starting a fade before measuring keeps first-use allocations out of the
        // count. Advance is called directly so that the rest of the frame is not measured.
        f.Runtime.Animation.Advance(Step);

        long allocated = Allocations.Cleanest(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // The trigger alternates every 40 steps, or 2 s: Idle at 0, 80 and 160, Walking at
                // 40 and 120. The measured span thus includes 0.5 s fades, immediate switches and
                // steady looping.
                if (i % 40 == 0) a.SetTrigger(i % 80 == 0 ? "Idle" : "Walking");
                f.Runtime.Animation.Advance(Step);
            }
        });
        Assert.Equal(0L, allocated);
    }
}

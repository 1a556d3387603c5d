/*
 * Runs tweens in a real runtime stepped by hand, and checks the values they write, the callbacks
 * they fire and the state of their handles. A test creates tweens whose setters write to captured
 * locals, advances the clock with RunTo, Run or Step, then compares those locals with values
 * worked out from the ease and the elapsed time. No state passes between tests, since each builds
 * its own runtime. TweenFixture rethrows failures, so a tween that breaks surfaces from the step;
 * the tests about logged failures build a Runtime without that option.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Logging;
using Winery.Engine.Tweens;

namespace Winery.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// At 1.25 s a tween is 0.25 into its second run. Restart gives 2.5 again, Yoyo plays every
    /// second run backwards and gives 7.5, and Incremental adds 10 for the finished run and gives
    /// 12.5. Rows past the end expect the value where the last run stops: 10 for Restart, 0 for two
    /// Yoyo runs, 30 for three Incremental ones.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 0.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3, 2.75f, 7.5f)]
    [InlineData(LoopType.Restart, 3, 3.5f, 10f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 3, 2.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 3, 3.5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 1.75f, 2.5f)]
    [InlineData(LoopType.Yoyo, 2, 3f, 0f)]
    [InlineData(LoopType.Incremental, 3, 1.25f, 12.5f)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 25f)]
    [InlineData(LoopType.Incremental, 3, 3.5f, 30f)]
    [InlineData(LoopType.Yoyo, -1, 101.25f, 7.5f)]
    [InlineData(LoopType.Incremental, -1, 4.5f, 45f)]
    public void Loops_give_the_value_of_their_kind_at_each_time(LoopType type, int loops, float at, float expected)
    {
        var f = new TweenFixture();
        // NaN equals none of the expected values, so a setter that never ran can't pass by luck.
        float x = float.NaN;
        int completed = 0;
        f.Tweens.To(v => x = v, 0f, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        f.RunTo(at);
        Assert.Equal(expected, x, 3);
        // A count of -1 loops for ever. Without the loops > 0 test, 101.25 >= -1 would mark the
        // endless rows as finished.
        bool pastEnd = loops > 0 && at >= loops;
        Assert.Equal(pastEnd ? 1 : 0, completed);
        Assert.Equal(pastEnd ? 0 : 1, f.Tweens.ActiveCount);
    }

    [Fact]
    public void A_single_play_counts_as_zero_or_one_loops_and_ends_exactly_on_its_value()
    {
        var f = new TweenFixture();
        float a = 0f, b = 0f;
        var ta = f.Tweens.To(v => a = v, 0f, 1f, 0.6f).SetLoops(0);
        var tb = f.Tweens.To(v => b = v, 0f, 1f, 0.6f).SetLoops(1);
        // Three steps reach 0.75 s and overshoot the 0.6 s duration, a raw progress of 1.25. The
        // equality checks below have no tolerance, so the last write has to be the end value
        // itself.
        f.Runtime.Run(3, TweenFixture.Step);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
    }

    /// <summary>
    /// Halfway through, OutQuad gives 1 - 0.5 * 0.5 = 0.75, InQuad 0.5 * 0.5 = 0.25 and Linear 0.5,
    /// so each result shows which ease was used. The second runtime changes its default before the
    /// first one is read, which would expose a shared setting.
    /// </summary>
    [Fact]
    public void The_default_ease_applies_to_tweens_without_one_and_is_per_runtime()
    {
        var f = new TweenFixture();
        var other = new TweenFixture();
        other.Tweens.DefaultEase = Ease.Linear;
        Assert.Equal(Ease.OutQuad, f.Tweens.DefaultEase);
        float x = 0f, y = 0f, z = 0f;
        f.Tweens.To(v => x = v, 0f, 1f, 1f);
        f.Tweens.To(v => z = v, 0f, 1f, 1f).SetEase(Ease.InQuad);
        other.Tweens.To(v => y = v, 0f, 1f, 1f);
        f.RunTo(0.5f);
        other.RunTo(0.5f);
        Assert.Equal(0.75f, x, 4);
        Assert.Equal(0.25f, z, 4);
        Assert.Equal(0.5f, y, 4);
    }

    [Fact]
    public void A_getter_tween_reads_its_start_when_it_starts_after_its_delay()
    {
        var f = new TweenFixture();
        float x = 2f;
        f.Tweens.To(() => x, v => x = v, 4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        f.RunTo(0.25f);
        Assert.Equal(2f, x);
        x = 0f; // changed while the tween waits: the tween must start from here
        // The clock is now 0.5 s past the delay, half of the run. Starting from 0 gives 2; a start
        // read at creation, when x was 2, would give 3.
        f.RunTo(1f);
        Assert.Equal(2f, x, 4);
        f.RunTo(1.5f);
        Assert.Equal(4f, x, 4);
    }

    /// <summary>
    /// Both rows stop at 0.5 s of 2 s, where the linear value is 8 * 0.25 = 2. A plain kill leaves
    /// that 2 and stays silent; a completing kill jumps to 8 and fires OnComplete within the call,
    /// without waiting for a frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_leaves_the_value_or_completes_it_and_the_handle_goes_inactive(bool complete)
    {
        var f = new TweenFixture();
        float x = 0f;
        int completed = 0;
        var t = f.Tweens.To(v => x = v, 0f, 8f, 2f).SetEase(Ease.Linear).OnComplete(() => completed++);
        f.RunTo(0.5f);
        t.Kill(complete);
        Assert.False(t.IsActive);
        Assert.False(t.IsPlaying);
        Assert.Equal(0, f.Tweens.ActiveCount);
        Assert.Equal(complete ? 8f : 2f, x, 4);
        Assert.Equal(complete ? 1 : 0, completed);
        // Runs beyond the tween's own 2 s end, so a killed tween that was still being advanced
        // would move x or complete here.
        f.RunTo(3f);
        Assert.Equal(complete ? 8f : 2f, x, 4);
        Assert.Equal(complete ? 1 : 0, completed);
        // Killing through a dead handle does nothing, even with complete set, so the completion
        // count can't rise a second time.
        t.Kill(true);
        Assert.Equal(complete ? 1 : 0, completed);
    }

    [Fact]
    public void Complete_of_a_finite_yoyo_ends_where_its_last_run_ends_and_an_endless_one_at_its_current_run()
    {
        var f = new TweenFixture();
        float even = 0f, endless = 0f;
        // An even number of yoyo runs ends back at the start value, 0. The count is huge, and the
        // tween is only in its second run when Complete is called, so the end has to come from the
        // loop count and not from the current direction.
        var a = f.Tweens.To(v => even = v, 0f, 1f, 1f).SetLoops(1000000, LoopType.Yoyo);
        var b = f.Tweens.To(v => endless = v, 0f, 1f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        f.RunTo(1.5f); // the endless one is on its way back
        a.Complete();
        b.Complete();
        Assert.Equal(0f, even);
        Assert.Equal(0f, endless);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_finds_transform_tweens_and_set_targets_inside_sequences_too()
    {
        var f = new TweenFixture();
        var a = f.NewTransform("a");
        var b = f.NewTransform("b");
        var owner = new object();
        float x = 0f;
        // Transform tweens are found by their transform without a SetTarget call; the plain value
        // tween below has to name its owner itself.
        var moveA = a.TweenLocalMove(new Vector3(1, 0, 0), 1f);
        var scaleB = b.TweenScale(2f, 1f);
        var value = f.Tweens.To(v => x = v, 0f, 1f, 1f).SetTarget(owner);
        var inner = a.TweenScale(3f, 1f);
        var seq = f.Tweens.CreateSequence().Append(inner).AppendInterval(1f);
        f.RunTo(0.5f);

        // The two are moveA and inner, the latter found although it sits in a sequence. The
        // sequence survives the loss of its child, so it and scaleB are the two still active at
        // the end.
        Assert.Equal(2, f.Tweens.Kill(a));
        Assert.False(moveA.IsActive);
        Assert.False(inner.IsActive);
        Assert.True(seq.IsActive);
        Assert.True(scaleB.IsActive);
        Assert.Equal(1, f.Tweens.Kill(owner, complete: true));
        Assert.Equal(1f, x);
        Assert.Equal(0, f.Tweens.Kill(owner));
        Assert.Equal(2, f.Tweens.ActiveCount);
    }

    [Fact]
    public void KillAll_ends_every_tween_and_with_complete_fires_each_completion_once()
    {
        var f = new TweenFixture();
        int completed = 0;
        for (int i = 0; i < 5; i++) f.Tweens.To(_ => { }, 0f, 1f, 1f).OnComplete(() => completed++);
        // A sequence holding nothing but an interval still counts as a tween with a completion:
        // five value tweens plus this one make six.
        f.Tweens.CreateSequence().AppendInterval(1f).OnComplete(() => completed++);
        f.RunTo(0.25f);
        f.Tweens.KillAll(complete: true);
        Assert.Equal(6, completed);
        Assert.Equal(0, f.Tweens.ActiveCount);
        f.RunTo(2f);
        Assert.Equal(6, completed);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_while_unscaled_ones_move_on()
    {
        var f = new TweenFixture();
        float scaled = 0f, unscaled = 0f;
        f.Tweens.To(v => scaled = v, 0f, 1f, 1f).SetEase(Ease.Linear);
        f.Tweens.To(v => unscaled = v, 0f, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        f.Runtime.Step(0.25f);
        // With the scale at zero the scaled tween stays at 0.25 through 100 frames while the
        // unscaled one finishes, which leaves one active. At scale 2 the next 0.25 s step counts
        // as 0.5 s, hence 0.75.
        f.Runtime.Time.TimeScale = 0f;
        f.Runtime.Run(100, 0.25f);
        Assert.Equal(0.25f, scaled, 4);
        Assert.Equal(1f, unscaled, 4);
        Assert.Equal(1, f.Tweens.ActiveCount);
        f.Runtime.Time.TimeScale = 2f;
        f.Runtime.Step(0.25f);
        Assert.Equal(0.75f, scaled, 4);
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it_where_it_was()
    {
        var f = new TweenFixture();
        float x = 0f;
        var t = f.Tweens.To(v => x = v, 0f, 1f, 1f).SetEase(Ease.Linear);
        f.Runtime.Step(0.25f);
        t.Pause();
        Assert.True(t.IsActive);
        Assert.False(t.IsPlaying);
        // Four steps last a full second, enough to finish the tween if the pause did not hold. The
        // single step after Play then adds 0.25 to the held 0.25.
        f.Runtime.Run(4, 0.25f);
        Assert.Equal(0.25f, x, 4);
        t.Play();
        f.Runtime.Step(0.25f);
        Assert.Equal(0.5f, x, 4);
    }

    /// <summary>
    /// A handle stands for one use of a pooled tween, not for the object. Both handles here hold
    /// the same object yet are unequal, and calls through the old one are ignored without throwing,
    /// so code may keep a handle after its tween has ended.
    /// </summary>
    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_pooled_object()
    {
        var f = new TweenFixture();
        float a = 0f, b = 0f;
        int aDone = 0;
        var old = f.Tweens.To(v => a = v, 0f, 1f, 1f).OnComplete(() => aDone++);
        old.Kill();
        f.Runtime.Step(TweenFixture.Step); // the killed tween goes back to the pool here
        var fresh = f.Tweens.To(v => b = v, 0f, 1f, 1f).SetEase(Ease.Linear);
        Assert.Same(old.tween, fresh.tween);
        Assert.NotEqual(old, fresh);

        // Any of these settings reaching the new tween would show below: a 3 s delay or the pause
        // would leave b at 0, and InQuad would give 0.25 in place of 0.5.
        old.SetEase(Ease.InQuad).SetLoops(5).SetDelay(3f).Pause().OnComplete(() => aDone++);
        old.Kill();
        old.Complete();
        Assert.False(old.IsActive);
        Assert.True(fresh.IsPlaying);

        // The new tween was made when the clock read 0.25, so at 0.75 it has run for 0.5 s.
        f.RunTo(0.75f);
        Assert.Equal(0.5f, b, 4);
        Assert.Equal(0f, a);
        Assert.Equal(0, aDone);
        Assert.Equal(1, f.Tweens.ActiveCount);
        Assert.False(default(TweenHandle).IsActive);
        default(TweenHandle).Kill(true);
    }

    [Fact]
    public void Completion_callbacks_can_make_kill_and_complete_tweens_in_the_middle_of_an_advance()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        // Both handles are declared ahead of the callback so that it can capture them. It reads
        // later only when it runs, by which time the real handle has been assigned.
        TweenHandle later = default, made = default;
        float laterValue = 0f;
        f.Tweens.To(_ => { }, 0f, 1f, 0.5f).OnComplete(() =>
        {
            log.Add("first done");
            later.Kill();
            made = f.Tweens.To(_ => log.Add("made moved"), 0f, 1f, 1f);
        });
        later = f.Tweens.To(v => laterValue = v, 0f, 1f, 2f).SetEase(Ease.Linear);
        f.Tweens.To(_ => { }, 0f, 1f, 0.5f).OnComplete(() => log.Add("third done"));

        // The first tween ends in the second frame. Its callback kills a tween whose turn in that
        // frame has not come, so laterValue keeps the first frame's 0.125. The tween made there
        // waits for the next frame, which is why the log has no "made moved" yet, and the third
        // tween still gets its turn.
        f.RunTo(0.5f);
        Assert.Equal(new[] { "first done", "third done" }, log);
        Assert.False(later.IsActive);
        Assert.Equal(0.25f / 2f, laterValue, 4); // killed before it moved in this frame
        Assert.True(made.IsActive);
        f.Runtime.Step(TweenFixture.Step);
        Assert.Equal("made moved", log[^1]);
        Assert.Equal(1, f.Tweens.ActiveCount);
    }

    /// <summary>
    /// Covers three ties to an object: a transform tween, a graphic tween and a value tween bound
    /// with SetTarget. For the last one just the component is destroyed, not its scene object. Each
    /// tween has to end without a completion, a further setter call or an exception, which the
    /// fixture would rethrow.
    /// </summary>
    [Fact]
    public void A_tween_on_a_destroyed_object_dies_quietly_without_its_completion()
    {
        var f = new TweenFixture();
        var t = f.NewTransform();
        var swatch = f.NewSwatch();
        var probe = f.NewSwatch();
        int completed = 0, setterCalls = 0;
        var move = t.TweenLocalMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completed++);
        var fade = swatch.TweenFade(0f, 1f).OnComplete(() => completed++);
        var value = f.Tweens.To(_ => setterCalls++, 0f, 1f, 1f).SetTarget(probe).OnComplete(() => completed++);
        f.RunTo(0.5f);
        f.Runtime.Destroy(t.SceneObject);
        f.Runtime.Destroy(swatch.SceneObject);
        f.Runtime.Destroy(probe);
        f.Runtime.Step(TweenFixture.Step); // destroys land at the end of this frame
        int callsBefore = setterCalls;
        f.RunTo(2f);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(value.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(callsBefore, setterCalls);
        Assert.Equal(0, f.Tweens.ActiveCount);

        // Creating the tween is allowed and does not throw; the next step ends it.
        var late = t.TweenScale(2f, 1f); // made on an object that is gone already
        f.Runtime.Step(TweenFixture.Step);
        Assert.False(late.IsActive);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    /// <summary>
    /// KillAll runs here from inside the advance that called the callback. It has to end the tweens
    /// that have not had their turn yet, but not the one created just after it, which then
    /// completes normally two steps later.
    /// </summary>
    [Fact]
    public void A_completion_may_kill_everything_and_start_afresh()
    {
        var f = new TweenFixture();
        float survivor = 0f;
        var others = new List<TweenHandle>();
        f.Tweens.To(_ => { }, 0f, 1f, 0.25f).OnComplete(() =>
        {
            f.Tweens.KillAll();
            f.Tweens.To(v => survivor = v, 0f, 1f, 0.5f).SetEase(Ease.Linear);
        });
        for (int i = 0; i < 3; i++) others.Add(f.Tweens.To(_ => { }, 0f, 1f, 1f));
        f.Runtime.Step(TweenFixture.Step);
        Assert.All(others, h => Assert.False(h.IsActive));
        Assert.Equal(1, f.Tweens.ActiveCount);
        f.Runtime.Run(2, TweenFixture.Step);
        Assert.Equal(1f, survivor);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_setter_kills_only_its_tween_and_is_logged()
    {
        // Built without RethrowFailures, so the exception goes to the log and the step carries on
        // to the other tween.
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var sink = new MemoryLogSink();
        rt.Log.AddSink(sink);
        float x = 0f;
        var bad = rt.Tweens.To(_ => throw new InvalidOperationException("boom"), 0f, 1f, 1f);
        var good = rt.Tweens.To(v => x = v, 0f, 1f, 1f);
        rt.Run(2, 0.25f);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.True(x > 0f);
        Assert.Contains(sink.Errors, l => l.Contains("boom"));
    }

    /// <summary>
    /// A row holds how the tween is made, whether the callback fails in OnComplete or in OnUpdate,
    /// and the owner the log must name. A value tween without a target has no owner to name, so it
    /// is reported as "no component".
    /// </summary>
    public static TheoryData<string, bool, string> FailingCallbacks() => new()
    {
        { "transform", false, "Transform on 'shaken'" },
        { "transform", true, "Transform on 'shaken'" },
        { "value", false, "no component" },
        { "value targeted", true, "Swatch on 'swatch'" },
    };

    [Theory]
    [MemberData(nameof(FailingCallbacks))]
    public void A_throwing_callback_kills_its_tween_and_is_reported_once_with_its_repeats_counted(string made, bool inCompletion, string owner)
    {
        var sink = new MemoryLogSink();
        var rt = new Runtime(new RuntimeOptions { Seed = 1, LogSinks = new[] { sink } });
        var shaken = rt.CreateObject("shaken").Transform;
        var swatch = rt.CreateObject("swatch").AddComponent<Swatch>();
        int completed = 0;
        Action fail = () => throw new InvalidOperationException("callback broke");
        // A fresh tween each frame fails the same way: the first failure in full, the next 60 as a count.
        for (int frame = 0; frame < 61; frame++)
        {
            // A duration of 0 makes the tween complete in its first step, so the completion
            // callback fails in the same frame as an update callback would.
            var t = made switch
            {
                "transform" => shaken.TweenScale(2f, inCompletion ? 0f : 1f),
                "value" => rt.Tweens.To(_ => { }, 0f, 1f, inCompletion ? 0f : 1f),
                _ => rt.Tweens.To(_ => { }, 0f, 1f, inCompletion ? 0f : 1f).SetTarget(swatch),
            };
            if (inCompletion) t.OnComplete(fail);
            else t.OnUpdate(fail).OnComplete(() => completed++);
            rt.Step(1f / 60f);
            Assert.False(t.IsActive);
        }

        var lines = sink.Errors.Where(e => e.Contains("callback broke", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        // The line break straight after the message shows that the first report goes on with more
        // lines, while the second entry only counts the other 60 of the 61 failures.
        Assert.StartsWith($"a tween failed in {owner}: InvalidOperationException: callback broke{Environment.NewLine}", lines[0], StringComparison.Ordinal);
        Assert.Contains("again: InvalidOperationException 60 more times", lines[1], StringComparison.Ordinal);
        Assert.Equal(0, completed);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void With_failures_rethrown_a_throwing_callback_surfaces_its_own_exception_after_its_tween_is_killed()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1, RethrowFailures = true });
        var boom = new InvalidOperationException("boom");
        int completed = 0;
        var t = rt.CreateObject("t").Transform.TweenLocalMove(Vector3.One, 1f).OnUpdate(() => throw boom).OnComplete(() => completed++);
        // The same exception object has to come out of Step, not a wrapper around it. The checks
        // after it show that the tween was removed before the exception left, so the runtime holds
        // no half-dead tween if the caller catches it.
        var thrown = Assert.Throws<InvalidOperationException>(() => rt.Step(0.25f));
        Assert.Same(boom, thrown);
        Assert.False(t.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void Bad_times_and_loop_counts_are_refused()
    {
        var f = new TweenFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Tweens.To(_ => { }, 0f, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Tweens.To(_ => { }, 0f, 1f, float.NaN));
        var t = f.Tweens.To(_ => { }, 0f, 1f, 1f);
        // Only -1 means endless; lower counts are refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetDelay(float.PositiveInfinity));
        // The cast picks the float overload, since a bare null would not tell the compiler which
        // To is meant.
        Assert.Throws<ArgumentNullException>(() => f.Tweens.To((Action<float>)null!, 0f, 1f, 1f));
        // After this step the tween has started, and its delay can no longer be changed. On a live
        // handle that throws, unlike on a stale one, where it is ignored.
        f.Runtime.Step(TweenFixture.Step);
        Assert.Throws<InvalidOperationException>(() => t.SetDelay(1f));
    }

    [Fact]
    public void Vector_and_colour_tweens_move_every_component()
    {
        var f = new TweenFixture();
        Vector2 v2 = default;
        Vector3 v3 = default;
        Color c = default;
        f.Tweens.To(v => v2 = v, Vector2.Zero, new Vector2(2, -4), 1f).SetEase(Ease.Linear);
        f.Tweens.To(() => Vector3.One, v => v3 = v, new Vector3(3, 3, -1), 1f).SetEase(Ease.Linear);
        f.Tweens.To(v => c = v, Color.Black, Color.White.WithAlpha(0f), 1f).SetEase(Ease.Linear);
        // Halfway, each component is the mean of its ends, for example z goes from 1 to -1 and
        // reads 0, and alpha falls from 1 to 0 and reads 0.5.
        f.RunTo(0.5f);
        Assert.Equal(new Vector2(1, -2), v2);
        TweenFixture.Near(new Vector3(2, 2, 0), v3);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), c);
    }

    [Fact]
    public void Steady_state_frames_and_pooled_creation_allocate_nothing()
    {
        var f = new TweenFixture();
        var t = f.NewTransform();
        Action<float> sink = _ => { };
        for (int i = 0; i < 200; i++) f.Tweens.To(sink, 0f, 1f, 0.5f);
        // Endless, so it is still moving in the measured frames and they cover a running transform
        // tween as well as the pooled ones.
        t.TweenLocalMove(Vector3.One, 0.5f).SetLoops(-1, LoopType.Yoyo);
        f.Runtime.Run(60, TweenFixture.Step); // finished tweens fill the pool, code is jitted
        for (int i = 0; i < 200; i++) f.Tweens.To(sink, 0f, 1f, 0.5f);
        f.Runtime.Run(60, TweenFixture.Step);

        long allocated = Allocations.Cleanest(() =>
        {
            // The 200 tweens match the warm-up batches, so the pool already holds enough objects.
            // Thirty steps are 7.5 s, far past their 0.5 s, so they have finished and gone back
            // before the measurement ends.
            for (int i = 0; i < 200; i++) f.Tweens.To(sink, 0f, 1f, 0.5f).SetEase(Ease.OutBack);
            f.Runtime.Run(30, TweenFixture.Step);
        });
        Assert.Equal(0L, allocated);
    }
}

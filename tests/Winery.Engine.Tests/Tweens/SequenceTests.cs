/*
 * Checks sequences, which place tweens, waits and callbacks on one timeline and play them as a
 * single tween. Each test builds its sequence through a TweenFixture, moves the clock with RunTo
 * or Runtime.Step, and compares values or logged times with the places worked out by hand. Parts
 * have to be added before the sequence starts, and a part then belongs to that sequence. The tests
 * also cover looping, nesting, killing, destroyed targets and the parts that are refused.
 */
using System.Numerics;
using Winery.Engine.Tweens;

namespace Winery.Engine.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void Appended_joined_inserted_parts_intervals_and_callbacks_play_at_their_places()
    {
        var f = new TweenFixture();
        var log = new List<(string what, float at)>();
        float a = 0f, b = 0f, c = 0f, d = 0f;
        // Linear easing makes each value equal to the share of its time that has passed, so the
        // expected numbers can be worked out by hand. The log keeps the moment each part ends.
        TweenHandle Part(string name, Action<float> set, float seconds) =>
            f.Tweens.To(set, 0f, 1f, seconds).SetEase(Ease.Linear).OnComplete(() => log.Add((name, f.Runtime.Time.Time)));

        var seq = f.Tweens.CreateSequence()
            .Append(Part("a", v => a = v, 1f))
            .Join(Part("b", v => b = v, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add(("callback", f.Runtime.Time.Time)))
            .Append(Part("c", v => c = v, 1f).SetDelay(0.25f))
            .Insert(0.25f, Part("d", v => d = v, 0.5f))
            .OnComplete(() => log.Add(("sequence", f.Runtime.Time.Time)));
        // a runs from 0 to 1 with b beside it from 0 to 0.5. The wait lasts until 1.5, where the
        // callback sits, and c's delay moves it to 1.75 to 2.75. d is inserted at 0.25 and ends at
        // 0.75 without moving the rest.
        Assert.Equal(2.75f, seq.Duration);
        // The four parts are driven by their sequence, so only the sequence counts as active.
        Assert.Equal(1, f.Tweens.ActiveCount);

        f.RunTo(0.5f);
        Assert.Equal((0.5f, 1f, 0.5f, 0f), (a, b, d, c));
        f.RunTo(2.25f);
        Assert.Equal(0.5f, c, 4);
        f.RunTo(3f);
        // The order is by time of ending and not by order of adding: d was added last but ends
        // before a.
        Assert.Equal(new[] { ("b", 0.5f), ("d", 0.75f), ("a", 1f), ("callback", 1.5f), ("c", 2.75f), ("sequence", 2.75f) }, log);
        Assert.False(seq.IsActive);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Each_part_starts_from_the_state_the_earlier_parts_left_behind()
    {
        var f = new TweenFixture();
        var t = f.NewTransform();
        t.LocalScale = Vector3.Zero;
        // The scale is 0 while this is built, but the last part must shrink from 1. A part
        // therefore has to read its start value when its turn comes; read now, it would go from 0
        // to 0 and the check at 1.75 would fail.
        f.Tweens.CreateSequence()
            .Append(t.TweenScale(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenShakeScale(0.5f, 0.6f, 7, 90f, true).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(t.TweenScale(0f, 0.5f).SetEase(Ease.Linear));
        f.RunTo(0.25f);
        TweenFixture.Near(new Vector3(0.5f), t.LocalScale);
        f.RunTo(0.75f);
        Assert.NotEqual(Vector3.One, t.LocalScale);
        f.RunTo(1.25f);
        TweenFixture.Near(Vector3.One, t.LocalScale);
        f.RunTo(1.75f);
        TweenFixture.Near(new Vector3(0.5f), t.LocalScale);
        f.RunTo(2f);
        TweenFixture.Near(Vector3.Zero, t.LocalScale);
    }

    [Theory]
    // out over 1 s, wait 0.5 s; a yoyo pauses twice as long at the far end and not at all at home
    [InlineData(LoopType.Yoyo, 0.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 1f)]
    [InlineData(LoopType.Yoyo, 1.75f, 1f)]
    [InlineData(LoopType.Yoyo, 2.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 3f, 0f)]
    [InlineData(LoopType.Yoyo, 3.5f, 0.5f)]
    [InlineData(LoopType.Restart, 1.25f, 1f)]
    [InlineData(LoopType.Restart, 1.75f, 0.25f)]
    [InlineData(LoopType.Restart, 3.25f, 0.25f)]
    [InlineData(LoopType.Incremental, 1.75f, 1.25f)]
    [InlineData(LoopType.Incremental, 3.25f, 2.25f)]
    public void A_looping_sequence_repeats_its_whole_timeline_waits_included(LoopType type, float at, float expectedX)
    {
        var f = new TweenFixture();
        var t = f.NewTransform();
        f.Tweens.CreateSequence()
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .SetLoops(int.MaxValue, type);
        // One pass lasts 1.5 s, the wait included. At 1.75 a restart is 0.25 into its second pass,
        // an incremental loop adds the 1 already covered to give 1.25, and a yoyo runs backwards
        // at place 1.25, still inside the wait, so X is 1.
        f.RunTo(at);
        Assert.Equal(expectedX, t.LocalPosition.X, 4);
    }

    [Fact]
    public void Callbacks_fire_once_per_forward_pass_of_a_looping_sequence()
    {
        var f = new TweenFixture();
        int calls = 0, done = 0;
        // Four passes of 0.5 s end at 2 s. Passes 1 and 3 run forward and fire the callback, 2 and
        // 4 run back and do not, so it is called twice.
        f.Tweens.CreateSequence().AppendCallback(() => calls++).AppendInterval(0.5f).SetLoops(4, LoopType.Yoyo).OnComplete(() => done++);
        f.RunTo(3f);
        Assert.Equal(2, calls);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_sequence_of_only_callbacks_runs_them_all_on_its_first_frame()
    {
        var f = new TweenFixture();
        var order = new List<int>();
        f.Tweens.CreateSequence().AppendCallback(() => order.Add(1)).AppendCallback(() => order.Add(2)).OnComplete(() => order.Add(3));
        // Building the sequence must run nothing, even though its length is zero; the callbacks
        // wait for the first step.
        Assert.Empty(order);
        f.Runtime.Step(TweenFixture.Step);
        Assert.Equal(new[] { 1, 2, 3 }, order);
    }

    [Fact]
    public void A_part_whose_object_is_destroyed_drops_out_and_the_sequence_still_completes()
    {
        var f = new TweenFixture();
        var gone = f.NewTransform("gone");
        var kept = f.NewTransform("kept");
        int done = 0;
        f.Tweens.CreateSequence()
            .Append(gone.TweenLocalMoveY(3f, 1f))
            .Append(kept.TweenLocalMoveY(2f, 1f))
            .OnComplete(() => done++);
        f.RunTo(0.5f);
        // Destroyed halfway through its own part, so the sequence has to get past a part whose
        // target is gone and still move the second object.
        f.Runtime.Destroy(gone.SceneObject);
        f.RunTo(2.5f);
        Assert.Equal(2f, kept.LocalPosition.Y, 4);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_parts_and_a_nested_sequence_plays_inside_its_parent()
    {
        var f = new TweenFixture();
        float x = 0f, y = 0f;
        var part = f.Tweens.To(v => x = v, 0f, 1f, 1f).SetEase(Ease.Linear);
        var inner = f.Tweens.CreateSequence().AppendInterval(0.5f).Append(f.Tweens.To(v => y = v, 0f, 1f, 1f).SetEase(Ease.Linear));
        var outer = f.Tweens.CreateSequence().Append(part).Append(inner);
        Assert.Equal(2.5f, outer.Duration);
        f.RunTo(2f);
        // The inner sequence starts at 1 s, when part ends. At 2 s it is 1 s in, of which 0.5 s
        // was its wait, so y is halfway.
        Assert.Equal((1f, 0.5f), (x, y));
        outer.Kill();
        Assert.False(part.IsActive);
        Assert.False(inner.IsActive);
        f.RunTo(3f);
        // y stays where the kill left it: killing neither finishes the parts nor puts them back.
        Assert.Equal(0.5f, y, 4);
    }

    [Fact]
    public void Parts_that_cannot_be_placed_are_refused_with_a_reason()
    {
        var f = new TweenFixture();
        var seq = f.Tweens.CreateSequence();
        // A loop count of -1 never ends, so no later part could be given a place after it.
        var endless = f.Tweens.To(_ => { }, 0f, 1f, 1f).SetLoops(-1);
        Assert.Throws<InvalidOperationException>(() => seq.Append(endless));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        Assert.Throws<ArgumentException>(() => seq.Append(default));

        var once = f.Tweens.To(_ => { }, 0f, 1f, 1f);
        seq.Append(once);
        Assert.Throws<InvalidOperationException>(() => f.Tweens.CreateSequence().Append(once));
        // The tween already has its place in seq, and a second loop would change its length there.
        Assert.Throws<InvalidOperationException>(() => once.SetLoops(2));

        var running = f.Tweens.To(_ => { }, 0f, 1f, 1f);
        // One step starts both the loose tween and seq. After it the tween can no longer become a
        // part and seq can no longer take one.
        f.Runtime.Step(TweenFixture.Step);
        Assert.Throws<InvalidOperationException>(() => f.Tweens.CreateSequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));

        var other = new TweenFixture();
        // The tween comes from another fixture's tween system. That is a bad argument, as the
        // default handle is, and not a matter of wrong timing.
        Assert.Throws<ArgumentException>(() => other.Tweens.CreateSequence().Append(f.Tweens.To(_ => { }, 0f, 1f, 1f)));
        seq.Kill();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}

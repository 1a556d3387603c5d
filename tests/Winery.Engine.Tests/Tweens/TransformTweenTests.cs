/*
 * Checks the tweens that act on a transform or a colour: scale, move, rotate, shake and fade. Each
 * test sets a starting state, starts one or more tweens, steps the runtime and compares the object
 * with values worked out by hand. Linear easing is used where a halfway value is checked, so that
 * half the time means half the way. Rotations are compared by the angle between them, because
 * different Euler angles can describe the same turn.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Tweens;

namespace Winery.Engine.Tests.Tweens;

public class TransformTweenTests
{
    [Fact]
    public void Scale_move_and_move_y_reach_their_values_from_where_the_transform_was()
    {
        var f = new TweenFixture();
        var t = f.NewTransform();
        t.LocalPosition = new Vector3(1, 1, 1);
        t.TweenScale(new Vector3(2, 3, 4), 1f).SetEase(Ease.Linear);
        t.TweenLocalMoveY(5f, 1f).SetEase(Ease.Linear);
        f.RunTo(0.5f);
        TweenFixture.Near(new Vector3(1.5f, 2f, 2.5f), t.LocalScale);
        TweenFixture.Near(new Vector3(1, 3, 1), t.LocalPosition);
        // Starts while the Y move is still running, and both end at 1 s. The final Y must be 0 and
        // not 5, so the tween started later has the last word.
        t.TweenLocalMove(new Vector3(0, 0, 9), 0.5f);
        f.RunTo(2f);
        TweenFixture.Near(new Vector3(0, 0, 9), t.LocalPosition);
        TweenFixture.Near(new Vector3(2, 3, 4), t.LocalScale);
    }

    [Fact]
    public void Local_rotate_turns_the_short_way_and_lands_on_the_angles()
    {
        var f = new TweenFixture();
        var t = f.NewTransform();
        t.LocalEulerAngles = new Vector3(0, 10, 0);
        // From 10 to 350 the short way is 20 degrees back through 0, so halfway is 0. Going the
        // long way would put it at 180.
        t.TweenLocalRotate(new Vector3(0, 350, 0), 1f).SetEase(Ease.Linear);
        f.RunTo(0.5f);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 0, 0), t.LocalRotation) < 0.01f, $"halfway at {t.LocalEulerAngles}");
        f.RunTo(1f);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 350, 0), t.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Incremental_rotation_keeps_turning_by_the_first_turn()
    {
        var f = new TweenFixture();
        var t = f.NewTransform();
        // Each loop adds another 90 degrees to where the last one ended: 90 + 45 = 135 at 1.5 s
        // and 270 at the end.
        t.TweenLocalRotate(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        f.RunTo(1.5f);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 135, 0), t.LocalRotation) < 0.01f, $"at {t.LocalEulerAngles}");
        f.RunTo(3f);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 270, 0), t.LocalRotation) < 0.01f, $"at {t.LocalEulerAngles}");
    }

    public static TheoryData<int> ShakeKinds() => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(ShakeKinds))]
    public void Shakes_stay_within_their_strength_and_come_back_to_rest(int kind)
    {
        var f = new TweenFixture();
        var t = f.NewTransform();
        t.LocalPosition = new Vector3(3, 0, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        t.LocalEulerAngles = new Vector3(0, 45, 0);
        // Z has no strength, so the checks below demand exactly 0 there, while X and Y get a small
        // margin for rounding.
        var strength = new Vector3(1f, 2f, 0f);
        var handle = kind switch
        {
            0 => t.TweenShakePosition(1f, strength, 10, 90f, fadeOut: false),
            1 => t.TweenShakeScale(1f, strength, 10, 90f, fadeOut: false),
            _ => t.TweenShakeRotation(1f, new Vector3(0f, 30f, 0f), 10, 90f, fadeOut: false),
        };
        handle.SetEase(Ease.Linear);
        bool moved = false;
        for (int i = 0; i < 32; i++)
        {
            // 1/32 is exact in binary, so 32 steps add up to exactly 1 s and the shake ends on the
            // last one.
            f.Runtime.Step(1f / 32f);
            var offPosition = t.LocalPosition - new Vector3(3, 0, 0);
            var offScale = t.LocalScale - new Vector3(2, 2, 2);
            Assert.True(MathF.Abs(offPosition.X) <= 1.0001f && MathF.Abs(offPosition.Y) <= 2.0001f && offPosition.Z == 0f);
            Assert.True(MathF.Abs(offScale.X) <= 1.0001f && MathF.Abs(offScale.Y) <= 2.0001f && offScale.Z == 0f);
            Assert.True(MathUtil.Angle(MathUtil.Euler(0, 45, 0), t.LocalRotation) <= 30.01f);
            // Without this a shake that did nothing would pass each range check.
            moved |= offPosition != Vector3.Zero || offScale != Vector3.Zero || MathUtil.Angle(MathUtil.Euler(0, 45, 0), t.LocalRotation) > 1f;
        }
        Assert.True(moved);
        // Fading out is off, so the return to rest has to come from the shake's own ending and not
        // from a strength that dwindles to nothing.
        Assert.False(handle.IsActive);
        TweenFixture.Near(new Vector3(3, 0, 0), t.LocalPosition);
        TweenFixture.Near(new Vector3(2, 2, 2), t.LocalScale);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 45, 0), t.LocalRotation) < 0.01f);
    }

    [Fact]
    public void The_same_seed_replays_the_same_shake_and_another_seed_does_not()
    {
        List<Vector3> Run(ulong seed)
        {
            // Each run builds its own runtime, so the seed is the only thing that differs between
            // runs.
            var rt = new Runtime(new RuntimeOptions { Seed = seed, RethrowFailures = true });
            var t = rt.CreateObject("t").Transform;
            t.TweenShakePosition(0.5f, 1f, 7);
            var path = new List<Vector3>();
            // Thirty steps of 1/60 s cover the whole 0.5 s shake.
            for (int i = 0; i < 30; i++)
            {
                rt.Step(1f / 60f);
                path.Add(t.LocalPosition);
            }
            return path;
        }
        // Compares the two lists position by position with no tolerance, so a replay has to match
        // exactly.
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void Fade_changes_only_the_alpha_and_colour_moves_all_channels()
    {
        var f = new TweenFixture();
        var faded = f.NewSwatch();
        var tinted = f.NewSwatch();
        faded.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        faded.TweenFade(1f, 1f).SetEase(Ease.Linear);
        tinted.TweenColor(new Color(0f, 0f, 0f, 0f), 1f).SetEase(Ease.Linear);
        f.RunTo(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), faded.Color);
        // Halfway to all zeros is 0.5 in each channel, which relies on a new swatch starting at 1
        // in all four.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), tinted.Color);
        // Kill returns how many tweens it stopped. Both have half their time left, so each call
        // adds one.
        Assert.Equal(2, f.Tweens.Kill(faded) + f.Tweens.Kill(tinted));
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_value_on_its_first_frame()
    {
        var f = new TweenFixture();
        var t = f.NewTransform();
        int done = 0;
        // The single number applies to all three axes. With no length to divide by, the tween must
        // go straight to its end and complete once in the same step.
        t.TweenScale(0.5f, 0f).OnComplete(() => done++);
        f.Runtime.Step(TweenFixture.Step);
        TweenFixture.Near(new Vector3(0.5f), t.LocalScale);
        Assert.Equal(1, done);
    }
}

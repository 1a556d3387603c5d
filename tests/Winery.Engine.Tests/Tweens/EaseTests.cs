/*
 * Checks EaseFunctions.Evaluate, which maps a progress from 0 to 1 onto an eased value. Some tests
 * hold for a whole group of curves, such as exact ends, mirrored pairs and steady climbing, while
 * the midpoint table pins single curves to known numbers. Together they catch both a wrong formula
 * and a curve that jumps at its ends.
 */
using Winery.Engine.Tweens;

namespace Winery.Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Reads the members from the enum itself, so a newly added ease is tested for its ends and
    /// range without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        // NaN fails every ordered comparison, so a plain clamp can let it through. It has to count
        // as the start, or it would spread into the tweened value.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, float.NaN));
        for (int i = 1; i < 100; i++)
        {
            float v = EaseFunctions.Evaluate(ease, i / 100f);
            // The limits are wider than 0 to 1 to leave room for the back and elastic curves, yet
            // still catch a formula that runs away.
            Assert.True(float.IsFinite(v) && v > -0.6f && v < 1.6f, $"{ease} at {i / 100f} gave {v}");
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    [InlineData(Ease.InBack, -0.08770f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Midpoints_match_their_curves(Ease ease, float expected)
    {
        // Compared to four decimals. InQuad gives 0.5 squared, 0.25, and InExpo gives 2 to the
        // power -5, 0.03125. The InOut curves join their two halves here, hence 0.5 for each.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, 0.5f), 4);
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_curves_mirror_their_in_curves(Ease inEase, Ease outEase)
    {
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            // The rule is out(t) = 1 - in(1 - t). For the quadratic pair at t = 0.25 that is 1 -
            // 0.75 squared, or 0.4375.
            Assert.Equal(1f - EaseFunctions.Evaluate(inEase, 1f - t), EaseFunctions.Evaluate(outEase, t), 4);
        }
    }

    [Fact]
    public void Back_and_elastic_overshoot_while_the_plain_curves_never_leave_the_range()
    {
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutElastic, 0.1f) > 1f);
        foreach (var e in new[] { Ease.Linear, Ease.InOutSine, Ease.InOutQuad, Ease.InOutCubic, Ease.InOutCirc, Ease.InOutExpo })
        {
            // Starting from 0 also catches a curve that dips below the range, since its first
            // value would be less than this.
            float last = 0f;
            for (int i = 1; i <= 50; i++)
            {
                float v = EaseFunctions.Evaluate(e, i / 50f);
                Assert.True(v >= last && v <= 1f, $"{e} is not monotone at {i / 50f}");
                last = v;
            }
        }
    }
}

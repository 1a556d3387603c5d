/*
 * Checks the helpers that count a number up or down in a label: how long they take, what text they
 * show on the way and which ease they follow. Durations are read from the return value or the
 * tween, and texts by stepping the runtime. The speed is seconds per unit counted, so a larger
 * value counts more slowly.
 */
using Utils;
using Winery.Engine.Core;
using Winery.Engine.Tweens;
using Winery.Engine.UI;
using Winery.Game.Tests.Utils;

namespace Winery.Game.Tests.UI;

public class NumberAnimationTests
{
    private const float Step = 1f / 60f;

    private static UiText Label(Runtime rt) => rt.CreateObject("counter").AddComponent<UiText>();

    /// <summary>The distinct texts the label shows, frame by frame, until the tween ends.</summary>
    private static List<string> Shown(Runtime rt, UiText label)
    {
        var seen = new List<string> { label.Text };
        // At least one frame is always stepped, and 600 frames, or 10 s, is the limit if a tween
        // never ends.
        for (int i = 0; i < 600 && (rt.Tweens.ActiveCount > 0 || i == 0); i++)
        {
            rt.Step(Step);
            if (seen[^1] != label.Text) seen.Add(label.Text);
        }
        return seen;
    }

    [Theory]
    [InlineData(0, 200, Util.DEFAULT_TEXT_ANIMATION_SPEED, true, 0.9f)]
    [InlineData(0, 1000, Util.DEFAULT_TEXT_ANIMATION_SPEED, true, 2.5f)]
    [InlineData(0, 10000, Util.DEFAULT_TEXT_ANIMATION_SPEED, false, 45f)]
    [InlineData(500, 0, Util.SLOWER_TEXT_ANIMATION_SPEED, false, 3f)]
    [InlineData(10, 10, 0.5f, true, 0f)]
    public void Counting_takes_the_difference_times_the_speed_capped_when_asked(int start, int end, float speed, bool clamp, float seconds)
    {
        var rt = Fixture.NewRuntime();
        var label = Label(rt);
        // The default speed works out at 0.9 / 200 = 0.0045 s per unit. A count of 1000 would take
        // 4.5 s but is capped at 2.5, while 10000 without the cap takes the full 45.
        Assert.Equal(seconds, Util.AnimateTextFormatted(label, "{0}", start, end, speed, clamp), 4);
        Assert.Equal(seconds, Util.AnimateText(label, start, end, speed, clamp), 4);
        Assert.Equal(seconds, Util.AnimateTextFormattedAndGetTween(label, "{0}", start, end, speed, clamp).Duration, 4);
    }

    [Fact]
    public void The_plain_tween_is_always_capped()
    {
        var rt = Fixture.NewRuntime();
        // This overload has no clamp argument; uncapped, the count would take 45 s.
        Assert.Equal(Util.DURATION_CLAMP_TIME, Util.AnimateText(Label(rt), 0, 10000, Util.DEFAULT_TEXT_ANIMATION_SPEED).Duration);
    }

    [Fact]
    public void Counting_down_truncates_toward_zero()
    {
        var rt = Fixture.NewRuntime();
        var label = Label(rt);
        Assert.Equal(1.5f, Util.AnimateText(label, 0, -3, 0.5f, true));
        // Between 0 and -1 the label stays at 0, because a value like -0.7 loses its fraction;
        // rounding would show -1 too early.
        Assert.Equal(new[] { "0", "-1", "-2", "-3" }, Shown(rt, label));
    }

    [Fact]
    public void The_start_shows_bare_until_the_first_update_writes_the_format()
    {
        var rt = Fixture.NewRuntime();
        var label = Label(rt);
        Util.AnimateTextFormattedWithDuration(label, "Level {0}", 1, 3, 1f);
        Assert.Equal("1", label.Text);
        Assert.Equal(new[] { "1", "Level 1", "Level 2", "Level 3" }, Shown(rt, label));
    }

    [Fact]
    public void A_count_over_a_duration_is_even_and_the_others_follow_the_default_ease()
    {
        var rt = Fixture.NewRuntime();
        // Set before the tweens are created, so the eased one can pick it up.
        rt.Tweens.DefaultEase = Ease.OutQuad;
        var even = Label(rt);
        var eased = Label(rt);
        Assert.Equal(1f, Util.AnimateTextFormattedWithDuration(even, "{0}", 0, 100, 1f));
        // 100 units at 0.01 s each also make one second, so both counts are halfway when they are
        // read.
        Util.AnimateTextFormatted(eased, "{0}", 0, 100, 0.01f, false);
        rt.RunSeconds(0.5f);
        Assert.InRange(int.Parse(even.Text), 45, 55);
        // OutQuad at half time gives 1 - 0.5 * 0.5 = 0.75, so about 75, where the even count shows
        // about 50.
        Assert.InRange(int.Parse(eased.Text), 70, 80);
    }
}

/*
 * Feeds FrameClock made-up timestamps at 1000 ticks a second, so one tick is a millisecond and no
 * test waits for real time.
 */
using Winery.Desktop.Window;

namespace Winery.Desktop.Tests.Window;

public sealed class FrameClockTests
{
    [Theory]
    [InlineData(16, 0.016f)]
    [InlineData(0, 0f)]
    [InlineData(250, FrameClock.MaxStepSeconds)]
    public void Steps_follow_real_time_up_to_the_clamp(long millis, float expected)
    {
        var clock = new FrameClock();
        Assert.Equal(FrameClock.FirstStepSeconds, clock.Next(5_000, 1000));
        // For 16 the step is (5016 - 5000) / 1000 = 0.016 s; 250 ms would be 0.25 s and is cut to
        // MaxStepSeconds.
        Assert.Equal(expected, clock.Next(5_000 + millis, 1000), 5);
    }

    [Fact]
    public void A_clock_that_runs_backwards_restarts_with_a_nominal_step()
    {
        var clock = new FrameClock();
        clock.Next(1_000, 1000);
        Assert.Equal(FrameClock.FirstStepSeconds, clock.Next(500, 1000));
        // 510 - 500 = 10 ms: the step counts from the backward reading, not from the earlier 1000.
        Assert.Equal(0.01f, clock.Next(510, 1000), 5);
    }
}

/*
 * Checks how the game timer turns speed steps, pausing and slow motion into the runtime's time
 * scale. The chosen speed, the paused flag and the slow-motion factor are separate state that meet
 * in one TimeScale value, so the order of calls decides the result. Several tests fix exactly that
 * order.
 */
using Utils;
using Winery.Engine.Core;

namespace Winery.Game.Tests.Utils;

public class GameTimerTests
{
    /// <summary>
    /// The bounds are assigned after the component is added and before a test changes the speed,
    /// since they limit the later steps.
    /// </summary>
    private static GameTimer MakeTimer(Runtime rt, int min = 1, int max = 3)
    {
        var timer = rt.CreateObject("timer").AddComponent<GameTimer>();
        timer.minTimeScale = min;
        timer.maxTimeScale = max;
        return timer;
    }

    /// <summary>
    /// The speed starts at 1 and is clamped after each step: 1, 1, -5 goes to 2, then 3, then -2,
    /// which is raised to the minimum 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 1, 1 }, 3)]
    [InlineData(new[] { 1, 1, 1 }, 3)]
    [InlineData(new[] { 1, 1, -5 }, 1)]
    [InlineData(new[] { -1 }, 1)]
    public void Change_time_scale_steps_within_the_bounds(int[] changes, int expected)
    {
        var rt = Fixture.NewRuntime();
        var timer = MakeTimer(rt);
        foreach (var c in changes) timer.ChangeTimeScale(c);

        Assert.Equal(expected, timer.CurrentTimeScale);
        Assert.Equal(expected, rt.Time.TimeScale);
    }

    [Fact]
    public void Pause_stops_scaled_time_and_resume_restores_the_game_speed()
    {
        var rt = Fixture.NewRuntime();
        var timer = MakeTimer(rt);
        timer.ChangeTimeScale(1);

        timer.SwitchPaused(true);
        Assert.True(timer.Paused);
        rt.Run(10);
        Assert.Equal(0f, rt.Time.Time);

        timer.SwitchPaused(false);
        Assert.False(timer.Paused);
        // Resuming returns to the speed of 2 chosen before the pause, not to the default of 1.
        Assert.Equal(2f, rt.Time.TimeScale);
    }

    [Fact]
    public void Changing_the_speed_while_paused_runs_time_again_but_leaves_the_flag()
    {
        var rt = Fixture.NewRuntime();
        var timer = MakeTimer(rt);
        timer.SwitchPaused(true);
        // A speed change writes the runtime's scale at once without looking at the flag, so time
        // runs although Paused stays true.
        timer.ChangeTimeScale(1);

        Assert.True(timer.Paused);
        Assert.Equal(2f, rt.Time.TimeScale);
    }

    [Fact]
    public void Writing_paused_changes_only_the_flag()
    {
        var rt = Fixture.NewRuntime();
        var timer = MakeTimer(rt);
        timer.Paused = true;
        // Only SwitchPaused touches the scale; the property setter leaves it at 1.
        Assert.Equal(1f, rt.Time.TimeScale);
    }

    [Fact]
    public void Slow_motion_applies_its_factor_once_and_undoes_it()
    {
        var rt = Fixture.NewRuntime();
        var timer = MakeTimer(rt);

        timer.SwitchSlowMotionActive(true, 0.5f);
        // Slow motion is already on, so this factor is ignored. Switching off undoes the 0.5 that
        // was applied: dividing by the 0.25 passed in would give 2, not 1.
        timer.SwitchSlowMotionActive(true, 0.25f);
        Assert.Equal(0.5f, rt.Time.TimeScale);
        timer.SwitchSlowMotionActive(false, 0.25f);
        Assert.Equal(1f, rt.Time.TimeScale);
        timer.SwitchSlowMotionActive(false, 0.25f);
        Assert.Equal(1f, rt.Time.TimeScale);
    }

    [Fact]
    public void Pausing_drops_the_slow_motion_factor_and_switching_it_off_then_divides()
    {
        var rt = Fixture.NewRuntime();
        var timer = MakeTimer(rt);

        timer.SwitchSlowMotionActive(true, 0.5f);
        timer.SwitchPaused(true);
        timer.SwitchPaused(false);
        Assert.Equal(1f, rt.Time.TimeScale);
        // Resuming had already reset the scale to 1, so undoing the factor gives 1 / 0.5 = 2.
        timer.SwitchSlowMotionActive(false, 0.5f);
        Assert.Equal(2f, rt.Time.TimeScale);
    }

    [Fact]
    public void Debug_slow_motion_toggles_by_its_multiplier()
    {
        var rt = Fixture.NewRuntime();
        var timer = MakeTimer(rt);

        timer.SwitchDebugSlowMotion();
        Assert.Equal(0.3f, rt.Time.TimeScale, 5);
        timer.SwitchDebugSlowMotion();
        // Multiplying and undoing 0.3 in floats can leave a rounding error, hence the tolerance.
        Assert.Equal(1f, rt.Time.TimeScale, 5);
    }

    [Fact]
    public void The_timer_is_the_singleton_of_its_runtime()
    {
        var rt = Fixture.NewRuntime();
        var timer = MakeTimer(rt);
        Assert.Same(timer, GameTimer.InstanceIn(rt));
    }
}

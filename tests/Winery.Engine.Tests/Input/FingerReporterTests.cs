/*
 * Checks that FingerDownReporter and FingerUpReporter turn submitted snapshots into events with
 * the right finger, positions, age and UI flag. AddReporters puts one of each on an object and
 * writes their events to the shared log; Touches then submits one frame of fingers and steps the
 * runtime, and the test compares the log in order. xUnit builds a new instance for each test, so
 * runtime, snapshot and log start fresh.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Input;
using Winery.Engine.Logging;

namespace Winery.Engine.Tests.Input;

public class FingerReporterTests
{
    private sealed class LeftHalfIsUi : IUiHitTester
    {
        public bool IsOverUi(Vector2 screenPoint) => screenPoint.X < 100f;
    }

    private readonly MemoryLogSink sink = new();
    private readonly Runtime rt;
    private readonly InputSnapshot snapshot = new();
    private readonly List<string> log = new();

    public FingerReporterTests()
    {
        // RethrowFailures is left unset here, so an exception from a listener lands in the sink as
        // an error, where a test can read it.
        rt = new Runtime(new RuntimeOptions { LogSinks = new[] { sink } });
    }

    private (FingerDownReporter Down, FingerUpReporter Up) AddReporters(bool ignoreStartedOverGui = false)
    {
        var obj = rt.CreateObject("input");
        var down = obj.AddComponent<FingerDownReporter>();
        var up = obj.AddComponent<FingerUpReporter>();
        down.ignoreStartedOverGui = up.ignoreStartedOverGui = ignoreStartedOverGui;
        down.FingerDown += f => log.Add($"down {f.Index} {f.ScreenPosition} from {f.StartScreenPosition} ui {f.IsOverUi}");
        up.FingerUp += f => log.Add($"up {f.Index} {f.ScreenPosition} from {f.StartScreenPosition} ui {f.IsOverUi} age {f.Age:F3}");
        return (down, up);
    }

    /// <summary>
    /// The arguments are the full set of fingers on the screen: one that was there last time and is
    /// missing now counts as lifted, so an empty call lifts them all. Each call lasts 0.25 s, which
    /// makes the expected ages multiples of that.
    /// </summary>
    private void Touches(params (int Id, float X, float Y)[] fingers)
    {
        snapshot.Clear();
        foreach (var (id, x, y) in fingers) snapshot.AddTouch(id, new Vector2(x, y));
        rt.Input.Submit(snapshot);
        rt.Step(0.25f);
    }

    [Fact]
    public void Down_and_up_are_raised_with_start_and_current_positions()
    {
        AddReporters();

        Touches((5, 200, 300));
        Touches((5, 210, 300), (6, 400, 400));
        Touches((6, 400, 400));
        Touches();

        // Finger 5 lands in the first step and is missing in the third, so its age is 2 × 0.25 =
        // 0.500 s. Its up event carries x 210, the last place it was seen.
        Assert.Equal(new[]
        {
            "down 5 <200, 300> from <200, 300> ui False",
            "down 6 <400, 400> from <400, 400> ui False",
            "up 5 <210, 300> from <200, 300> ui False age 0.500",
            "up 6 <400, 400> from <400, 400> ui False age 0.500",
        }, log);
    }

    [Fact]
    public void The_mouse_reports_as_finger_zero_with_its_release_position()
    {
        AddReporters();
        // Unlike a lifted touch, the released mouse still has a position in its snapshot, so the
        // up event reports 330 and not the earlier 320.
        foreach (var (x, left) in new[] { (300f, true), (320f, true), (330f, false) })
        {
            snapshot.MousePosition = new Vector2(x, 50);
            snapshot.LeftButton = left;
            rt.Input.Submit(snapshot);
            rt.Step(0.25f);
        }

        Assert.Equal(new[]
        {
            "down 0 <300, 50> from <300, 50> ui False",
            "up 0 <330, 50> from <300, 50> ui False age 0.500",
        }, log);
    }

    /// <summary>
    /// Finger 2 starts at x 150, outside the UI, and ends at 60, inside it. It is reported even
    /// when fingers are filtered, because the start decides, while the UI flag in the event follows
    /// the current position.
    /// </summary>
    [Theory]
    [InlineData(false, "down 1 <50, 10> from <50, 10> ui True|up 1 <50, 10> from <50, 10> ui True age 0.250|down 2 <150, 10> from <150, 10> ui False|up 2 <60, 10> from <150, 10> ui True age 0.500")]
    [InlineData(true, "down 2 <150, 10> from <150, 10> ui False|up 2 <60, 10> from <150, 10> ui True age 0.500")]
    public void Fingers_that_start_over_the_ui_are_left_out_when_asked(bool ignoreStartedOverGui, string expected)
    {
        rt.Input.UiHitTester = new LeftHalfIsUi();
        AddReporters(ignoreStartedOverGui);

        Touches((1, 50, 10));
        Touches();
        Touches((2, 150, 10));
        Touches((2, 60, 10));
        Touches();

        Assert.Equal(expected, string.Join("|", log));
    }

    [Fact]
    public void A_disabled_reporter_is_silent_and_a_failing_listener_does_not_stop_the_others()
    {
        var (down, _) = AddReporters();
        var second = rt.CreateObject("second").AddComponent<FingerDownReporter>();
        down.FingerDown += _ => throw new InvalidOperationException("listener broke");
        second.FingerDown += f => log.Add($"second {f.Index}");

        Touches((1, 1, 1));
        second.Enabled = false;
        // Finger 1 is still held and raises nothing new; only finger 2 is a fresh press, and the
        // disabled second reporter misses it.
        Touches((1, 1, 1), (2, 2, 2));

        Assert.Equal(new[] { "down 1 <1, 1> from <1, 1> ui False", "second 1", "down 2 <2, 2> from <2, 2> ui False" }, log);
        // The repeat is counted, and the count written within a second.
        rt.Run(60);
        var errors = sink.Errors.Where(e => e.Contains("listener broke")).ToArray();
        // The listener threw twice, for fingers 1 and 2. The first failure is written in full, the
        // second only as a count.
        Assert.Equal(2, errors.Length);
        Assert.Contains("1 more time in the last", errors[1]);
    }

    [Fact]
    public void A_listener_may_disable_a_reporter_during_the_event()
    {
        var (down, _) = AddReporters();
        var other = rt.CreateObject("other").AddComponent<FingerDownReporter>();
        other.FingerDown += f => log.Add($"other {f.Index}");
        // This runs while finger 1 is being reported and before other has had its turn, so other
        // must stay silent for that same press.
        down.FingerDown += _ => other.Enabled = false;

        Touches((1, 1, 1));

        Assert.Equal(new[] { "down 1 <1, 1> from <1, 1> ui False" }, log);
    }
}

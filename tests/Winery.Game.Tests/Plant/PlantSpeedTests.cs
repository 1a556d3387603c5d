/*
 * Loads the real plant twice from the same seed, runs one copy at three times the speed through
 * the on-screen buttons, and compares the production counters of the two. It then pauses the fast
 * copy and checks that workers and counters stand still, and that Play restores the speed. Clicks
 * are submitted as mouse input, so buttons, input and time scale are tested together.
 */
using System.Numerics;
using Core.AI.Worker;
using Core.Production;
using Winery.Engine.Core;
using Winery.Engine.Input;
using Winery.Engine.UI;

namespace Winery.Game.Tests.Plant;

public class PlantSpeedTests
{
    private static void Click(Runtime rt, string buttonName)
    {
        var button = rt.Scene.FindAll<UiButton>().First(b => b.Name == buttonName);
        var r = button.GetComponent<UiRect>()!.ScreenRect;
        var snapshot = new InputSnapshot { MousePosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2) };
        // The press and the release need a step each, as a button sees only the state submitted
        // for its frame. One click therefore costs three frames.
        foreach (bool held in new[] { true, false, false })
        {
            snapshot.LeftButton = held;
            rt.Input.Submit(snapshot);
            rt.Step(1f / 60f);
        }
    }

    [Fact]
    public void The_speed_buttons_run_the_whole_plant_faster_and_pause_stops_it()
    {
        var (normal, _) = PlantRun.Load();
        var (fast, log) = PlantRun.Load();
        fast.RunSeconds(1f);
        normal.RunSeconds(1f);
        Click(fast, "Faster");
        Click(fast, "Faster");
        Click(fast, "Faster");
        Assert.Equal(3f, fast.Time.TimeScale);
        Click(normal, "Play");

        fast.RunSeconds(120f);
        normal.RunSeconds(120f);
        var quick = ProductionStats.Of(fast);
        var slow = ProductionStats.Of(normal);
        // Triple speed gives about 360 plant seconds against 120. Asking for more than double
        // leaves room for start-up and unfinished cycles.
        Assert.True(quick.ProductionRuns > 2 * slow.ProductionRuns, $"{quick.ProductionRuns} runs at x3, {slow.ProductionRuns} at x1");
        Assert.True(quick.Conversions > 2 * slow.Conversions, $"{quick.Conversions} conversions at x3, {slow.Conversions} at x1");

        Click(fast, "Pause");
        Assert.Equal(0f, fast.Time.TimeScale);
        var workers = fast.Scene.FindAll<Worker>().Select(w => w.Transform.Position).ToArray();
        long runs = quick.ProductionRuns, deliveries = quick.Deliveries;
        fast.RunSeconds(30f);
        Assert.Equal(workers, fast.Scene.FindAll<Worker>().Select(w => w.Transform.Position).ToArray());
        Assert.Equal((runs, deliveries), (quick.ProductionRuns, quick.Deliveries));

        Click(fast, "Play");
        // Play brings back the speed chosen before the pause, not normal speed.
        Assert.Equal(3f, fast.Time.TimeScale);
        Assert.Empty(log.Errors);
    }
}

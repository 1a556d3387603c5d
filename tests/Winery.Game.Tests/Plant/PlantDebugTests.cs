/*
 * Runs the plant for 120 simulated seconds and writes the state of the vine machine, the takeaways
 * and the workers to the test output every 10, to be read by a person. It asserts nothing about
 * that state, so logged errors appear as output lines and do not fail the test.
 */
using Core.AI.Worker;
using Core.Production;
using Core.Production.InputPlaces;
using Xunit.Abstractions;

namespace Winery.Game.Tests.Plant;

public class PlantDebugTests
{
    private readonly ITestOutputHelper output;

    public PlantDebugTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Debug()
    {
        var (rt, log) = PlantRun.Load();
        // The loop variable is the time before each run, hence s + 10 in the output: twelve
        // snapshots, from t=10 to t=120.
        for (int s = 0; s < 120; s += 10)
        {
            rt.RunSeconds(10f);
            var vine = rt.Scene.FindFirst<VineMachineInputPlace>()!;
            output.WriteLine($"t={s + 10} vine prod={vine.InProduction} canRecv={vine.CanReceiveItem()}");
            foreach (var t in rt.Scene.FindAll<DefaultTakeaway>())
                output.WriteLine($"  {t.Name}: items={t.Items.Count} lockedItems={t.LockedItemCount} lockedPlaces={t.LockedPlaceCount} free={t.HasFreeItemPlaces()}");
            // A worker without a job prints "-"; otherwise the job reads as takeaway->input place.
            foreach (var w in rt.Scene.FindAll<Worker>())
                output.WriteLine($"  {w.Name} at {w.Transform.Position} job={(w.CurrentTakeawayInputGroup == null ? "-" : w.CurrentTakeawayInputGroup.TakeawayFrom.Name + "->" + w.CurrentTakeawayInputGroup.InputPlace.Name)} item={w.Item} agent pending={w.agent.PathPending} rem={w.agent.RemainingDistance} status={w.agent.PathStatus}");
        }
        foreach (var e in log.Errors) output.WriteLine(e);
    }
}

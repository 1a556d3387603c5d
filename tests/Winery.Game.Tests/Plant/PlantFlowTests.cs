using Core.AI.Worker;
using Core.Production;
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine;

namespace Winery.Game.Tests.Plant;

public class PlantFlowTests
{
    /// <summary>
    /// Claims and reservations are exactly the hand-overs in flight: a takeaway's claimed items are
    /// the workers walking to it, its reserved places the items on their way to it (carried by a
    /// worker, or riding a line that delivers there).
    /// </summary>
    private static void AssertReservationsMatchHandOvers(Runtime rt, List<ProductionTakeawayBase> takeaways, List<Worker> workers, List<ConveyorInputPlace> lines, long frame)
    {
        foreach (var takeaway in takeaways)
        {
            int claims = 0, places = 0;
            foreach (var w in workers)
            {
                var job = w.CurrentTakeawayInputGroup;
                if (job == null) continue;
                if (w.Item == null && job.TakeawayFrom == takeaway) claims++;
                if (w.Item != null && job.InputPlace.takeaway == takeaway) places++;
            }
            foreach (var line in lines)
                if (line.takeaway == takeaway) places += line.ItemHolders.Count;
            Assert.True(claims == takeaway.LockedItemCount, $"frame {frame}: {takeaway.Name} has {takeaway.LockedItemCount} claims for {claims} walking workers");
            Assert.True(places == takeaway.LockedPlaceCount, $"frame {frame}: {takeaway.Name} has {takeaway.LockedPlaceCount} reserved places for {places} items on their way");
        }
        _ = rt;
    }

    [Fact]
    public void The_plant_makes_every_kind_of_item_ships_crates_and_keeps_its_reservations_true_for_minutes()
    {
        var (rt, log) = PlantRun.Load();
        var takeaways = rt.Scene.FindAll<ProductionTakeawayBase>();
        var workers = rt.Scene.FindAll<Worker>();
        var lines = rt.Scene.FindAll<ConveyorInputPlace>();
        Assert.Equal(6, workers.Count);
        Assert.Equal(2, lines.Count);

        const int frames = 60 * 60 * 6;
        for (long frame = 0; frame < frames; frame++)
        {
            rt.Step(1f / 60f);
            if (frame % 4 == 0) AssertReservationsMatchHandOvers(rt, takeaways, workers, lines, frame);
        }

        Assert.Empty(log.Errors);
        var stats = ProductionStats.Of(rt);
        foreach (var type in Enum.GetValues<ItemType>())
        {
            Assert.True(stats.Created(type) > 10, $"only {stats.Created(type)} {type} made");
            Assert.True(stats.Alive(type) >= 0 && stats.Alive(type) < 15, $"{stats.Alive(type)} {type} alive");
        }
        Assert.True(stats.ProductionRuns > 30, $"{stats.ProductionRuns} runs");
        Assert.True(stats.Destroyed(ItemType.Crate) > 10, "crates reach the truck");
        Assert.True(stats.Destroyed(ItemType.Barrel) > 10 && stats.Destroyed(ItemType.Bottle) > 10, "both lines convert");
    }
}

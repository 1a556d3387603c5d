/*
 * Plays the plant for six simulated minutes while a ReservationAudit compares reservations with
 * the scene, then checks the production totals. Check returns null when all is well and a text
 * otherwise, which becomes the failure message.
 */
using Core.AI.Worker;
using Core.Production;
using Core.Production.InputPlaces;
using Core.Production.Items;

namespace Winery.Game.Tests.Plant;

public class PlantFlowTests
{
    [Fact]
    public void The_plant_makes_every_kind_of_item_ships_crates_and_keeps_its_reservations_true_for_minutes()
    {
        var (rt, log) = PlantRun.Load();
        Assert.Equal(6, rt.Scene.FindAll<Worker>().Count);
        Assert.Equal(2, rt.Scene.FindAll<ConveyorInputPlace>().Count);
        var audit = new ReservationAudit(rt);

        const int frames = 60 * 60 * 6;
        for (long frame = 0; frame < frames; frame++)
        {
            rt.Step(1f / 60f);
            // Every fourth frame is 15 audits per simulated second, 5,400 over the 21,600 frames;
            // the run stops at the first mismatch.
            if (frame % 4 == 0 && audit.Check() is { } mismatch) Assert.Fail(mismatch);
        }

        Assert.Empty(log.Errors);
        // Without this the audit could pass simply because it never met an idle takeaway to check.
        Assert.True(audit.IdleTakeawaysChecked > 0, "no takeaway was ever seen with nothing in flight");
        var stats = ProductionStats.Of(rt);
        foreach (var type in Enum.GetValues<ItemType>())
        {
            Assert.True(stats.Created(type) > 10, $"only {stats.Created(type)} {type} made");
            // The upper bound catches items piling up somewhere although production goes on.
            Assert.True(stats.Alive(type) >= 0 && stats.Alive(type) < 15, $"{stats.Alive(type)} {type} alive");
        }
        Assert.True(stats.ProductionRuns > 30, $"{stats.ProductionRuns} runs");
        Assert.True(stats.Destroyed(ItemType.Crate) > 10, "crates reach the truck");
        Assert.True(stats.Destroyed(ItemType.Barrel) > 10 && stats.Destroyed(ItemType.Bottle) > 10, "both lines convert");
    }
}

using Core.AI.Worker;
using Core.Production;
using Core.Production.Items;
using Winery.PlantBuilder;
using Xunit.Abstractions;

namespace Winery.Game.Tests.Plant;

/// <summary>
/// The crowded plant (three workers on the same jobs, a one-place output shelf that a fourth worker
/// fills while the machine runs, a line fed without asking) loses nothing: every item made is held
/// by something or was used up, and every kind's count matches what is in the scene.
/// </summary>
public class CrowdedPlantTests(ITestOutputHelper output)
{
    [Fact]
    public void Ten_minutes_of_the_crowded_plant_leave_no_item_lying_and_every_count_true()
    {
        var (rt, log) = PlantRun.Load(Scenes.CrowdedFile);
        Assert.Equal(6, rt.Scene.FindAll<Worker>().Count);
        var audit = new ReservationAudit(rt);

        const int frames = 60 * 60 * 10;
        for (int frame = 1; frame <= frames; frame++)
        {
            rt.Step(1f / 60f);
            if (frame % 60 == 0 && audit.Check() is { } mismatch) Assert.Fail(mismatch);
            if (frame % 600 == 0) Assert.True(LooseItems.Count(rt) == 0, $"an item lies loose at frame {frame}");
        }

        var stats = ProductionStats.Of(rt);
        output.WriteLine($"runs {stats.ProductionRuns}, deliveries {stats.Deliveries}, pick-ups left {stats.PickUpsLeft}, hand-overs waited {stats.HandOversWaited}, "
            + $"line ends waited {stats.LineEndsWaited}, barrels kept {stats.BarrelsKept}");
        Assert.Empty(log.Errors);
        var items = rt.Scene.FindAll<Item>();
        foreach (var type in new[] { ItemType.Box, ItemType.Barrel, ItemType.Bottle })
        {
            Assert.True(stats.Created(type) > 20, $"only {stats.Created(type)} {type} made");
            Assert.Equal(stats.Alive(type), items.Count(i => i.Type == type));
        }
        Assert.True(stats.ProductionRuns > 20, $"{stats.ProductionRuns} runs");

        // The plant was crowded in each of the ways that used to drop an item.
        Assert.True(stats.PickUpsLeft > 0, "no worker ever came for a place another had reserved");
        Assert.True(stats.BarrelsKept > 0, "the output shelf never filled up during a run");
        Assert.True(stats.LineEndsWaited > 0, "no holder ever found the bottle shelf full");
    }
}

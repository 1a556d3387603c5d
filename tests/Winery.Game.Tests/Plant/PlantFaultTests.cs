using Core.AI.Worker;
using Core.Production;
using Core.Production.Items;
using Winery.Engine.Core;

namespace Winery.Game.Tests.Plant;

public class PlantFaultTests
{
    /// <summary>A broken component of the kind a bad build ships: it throws in every step it has.</summary>
    private sealed class Broken : Component
    {
        protected override void Update() => throw new NullReferenceException("nothing here");

        protected override void LateUpdate() => throw new InvalidOperationException("still nothing");
    }

    private static long[] Counts(Runtime rt)
    {
        var stats = ProductionStats.Of(rt);
        var counts = new List<long> { stats.ProductionRuns, stats.Conversions, stats.Deliveries, stats.MaxAlive };
        foreach (var type in Enum.GetValues<ItemType>()) counts.Add(stats.Created(type));
        foreach (var type in Enum.GetValues<ItemType>()) counts.Add(stats.Destroyed(type));
        return counts.ToArray();
    }

    [Fact]
    public void A_component_that_throws_every_frame_leaves_the_plant_producing_exactly_as_without_it_and_the_log_short()
    {
        const int seconds = 300;
        var (control, controlLog) = PlantRun.Load();
        control.Run(seconds * 60);
        Assert.Empty(controlLog.Errors);

        var (rt, log) = PlantRun.Load();
        // On a worker, among the components the plant needs, and on the plant's root.
        rt.Scene.FindFirst<Worker>()!.SceneObject.AddComponent<Broken>();
        rt.Scene.Roots[0].AddComponent<Broken>();
        rt.Run(seconds * 60);

        Assert.Equal(Counts(control), Counts(rt));
        Assert.True(ProductionStats.Of(rt).ProductionRuns > 20, "the plant made little in five minutes");
        var errors = log.Errors.ToArray();
        // Two components, two steps each: one full line each, then one count a second each.
        Assert.InRange(errors.Length, 4, 4 * (seconds + 1));
        Assert.Equal(4, errors.Count(e => e.Contains(Environment.NewLine, StringComparison.Ordinal)));
        Assert.All(errors, e => Assert.Contains("Broken on", e, StringComparison.Ordinal));
    }
}

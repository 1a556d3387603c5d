/*
 * Checks what happens when several workers, or a blocked shelf, compete for the last room at a
 * drop-off. Each test builds a WorkerFixture, steps its runtime until a condition holds, then
 * compares shelves, lock counts and the ProductionStats of that runtime. LooseItems must count
 * zero, which shows that no item was left lying about.
 */
using System.Numerics;
using Core.Production;
using Core.Production.Items;
using Winery.Engine.Core;
using Winery.Game.Tests.Production;

namespace Winery.Game.Tests.AI;

/// <summary>
/// Workers never put an item down where nothing holds it: a worker that would bring an item to a
/// place with no room leaves it where it is, and one that arrives to find no room keeps it and waits.
/// </summary>
public class WorkerHandOverTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Checks the condition before each step and once more at the end, so it must be free of side
    /// effects. The limit is in simulated time: 30 s allows 1800 steps.
    /// </summary>
    private static void RunUntil(Runtime runtime, Func<bool> done, float seconds = 30f)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) runtime.Step(Frame);
        Assert.True(done(), $"not done within {seconds} s");
    }

    [Fact]
    public void Two_workers_sent_for_one_last_free_place_bring_one_item_and_the_later_leaves_the_other_on_its_shelf()
    {
        var w = new WorkerFixture(sourceItems: 2);
        // Fills three of the four target places, leaving one for the two workers to compete for.
        for (int i = 0; i < 3; i++) w.Target.AddItem(w.F.NewItem(ItemType.Box));
        // The second starts farther away, so it reaches the shelf once the first has picked up.
        var first = w.AddWorker(new Vector3(6, 0, 0), default, w.Job(w.Source, w.Into));
        var second = w.AddWorker(new Vector3(0, 0, -5), default, w.Job(w.Source, w.Into));

        w.F.Runtime.Step(Frame);
        // Both get a job although only one place is free; the contest is settled at the source
        // shelf, not when jobs are given out.
        Assert.NotNull(first.CurrentTakeawayInputGroup);
        Assert.NotNull(second.CurrentTakeawayInputGroup);
        RunUntil(w.F.Runtime, () => w.Target.Items.Count == 4 && first.Item == null && second.Item == null && second.CurrentTakeawayInputGroup == null);
        // Five more seconds show that the result is stable and that no worker comes back for the
        // remaining box.
        w.F.Runtime.RunSeconds(5f);

        Assert.Single(w.Source.Items);
        Assert.Equal(4, w.Target.Items.Count);
        Assert.Equal(0, LooseItems.Count(w.F.Runtime));
        Assert.Equal(1, ProductionStats.Of(w.F.Runtime).PickUpsLeft);
        Assert.Equal((0, 0), (w.Source.LockedItemCount, w.Target.LockedPlaceCount));
    }

    [Fact]
    public void A_worker_refused_at_the_hand_over_keeps_the_item_and_its_place_and_hands_over_once_there_is_room()
    {
        var w = new WorkerFixture();
        var item = w.Source.Items[0];
        for (int i = 0; i < 3; i++) w.Target.AddItem(w.F.NewItem(ItemType.Box));
        var worker = w.AddWorker(new Vector3(0, 0, -5), default, w.Job(w.Source, w.Into));
        // Waits for the pick-up, so the worker already holds its claim on the last place when the
        // blocker goes in.
        RunUntil(w.F.Runtime, () => worker.Item == item);

        // The last place is taken behind the shelf's back while the worker is on its way.
        var blocker = w.F.NewItem(ItemType.Crate);
        w.Target.itemPlaces[3].PutItem(blocker);
        w.F.Runtime.RunSeconds(10f);

        Assert.Same(item, worker.Item);
        // The claim survives the refusal, so the worker is still entitled to the place once it is
        // free.
        Assert.Equal(1, w.Target.LockedPlaceCount);
        Assert.Equal(0, LooseItems.Count(w.F.Runtime));
        // A whole wait counts once, however many frames it lasts, and the later hand-over does not
        // raise the count again.
        Assert.Equal(1, ProductionStats.Of(w.F.Runtime).HandOversWaited);
        Assert.Equal(0, ProductionStats.Of(w.F.Runtime).Deliveries);

        // Frees the place and destroys the blocker with it, so it does not linger as a loose item.
        Component.Destroy(w.Target.itemPlaces[3].RemoveItem().SceneObject);
        w.F.Runtime.Run(2);

        Assert.Null(worker.Item);
        Assert.Contains(item, w.Target.Items);
        Assert.Equal(0, w.Target.LockedPlaceCount);
        Assert.Equal(1, ProductionStats.Of(w.F.Runtime).HandOversWaited);
        Assert.Equal(1, ProductionStats.Of(w.F.Runtime).Deliveries);
    }

    [Fact]
    public void A_worker_leaves_the_box_while_another_is_bringing_one_to_the_machine_and_no_box_is_wasted()
    {
        var w = new WorkerFixture(sourceItems: 2);
        // Passing the fixture's own plant puts the machine into the runtime the workers live in.
        var m = VineMachineTests.Build(duration: 1f, barrels: 2, f: w.F);
        m.Place.approachPositionTransform = w.Into.approachPositionTransform;
        var first = w.AddWorker(new Vector3(6, 0, 0), default, w.Job(w.Source, m.Place));
        var second = w.AddWorker(new Vector3(0, 0, -5), default, w.Job(w.Source, m.Place));

        w.F.Runtime.Step(Frame);
        Assert.NotNull(second.CurrentTakeawayInputGroup);
        // Each of the two runs uses up one box and adds one item to the output, so two items mean
        // both boxes went through.
        RunUntil(w.F.Runtime, () => m.Output.Items.Count == 2, seconds: 60f);

        var stats = ProductionStats.Of(w.F.Runtime);
        Assert.Equal(2, stats.ProductionRuns);
        Assert.Equal(2, stats.Destroyed(ItemType.Box));
        // A lower bound, because the number of times a worker turns up and leaves the box depends
        // on timing.
        Assert.True(stats.PickUpsLeft >= 1, "the second worker set off with a box for a machine that was getting one");
        Assert.Equal(0, LooseItems.Count(w.F.Runtime));
    }
}

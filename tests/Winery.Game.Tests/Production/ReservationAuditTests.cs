/*
 * Tests an audit that compares each takeaway's locked counters with the workers and line items
 * that account for them. Check returns null when they agree and a description when they do not,
 * and its totals add up over calls. The tests cause drift by setting a counter by hand or by
 * taking a worker out of play.
 */
using System.Numerics;
using Core.Production;
using Core.Production.Items;
using Winery.Game.Tests.AI;

namespace Winery.Game.Tests.Production;

public class ReservationAuditTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_counter_that_drifted_is_found_and_named_and_counters_that_match_pass()
    {
        var f = new PlantFixture();
        var shelf = f.Shelf(2, name: "Drifting");
        f.Shelf(2, name: "Steady");
        var audit = new ReservationAudit(f.Runtime);

        Assert.Null(audit.Check());
        shelf.LockedPlaceCount = 1;
        string? found = audit.Check();

        Assert.NotNull(found);
        Assert.Contains("Drifting has 0 claims for 0 workers walking to it and 1 reserved places for 0 items on their way", found);
        // Two checks of two shelves make four; the drifted shelf still counts as idle, since
        // nothing is on its way to it.
        Assert.Equal((4L, 4L, 1L), (audit.TakeawaysChecked, audit.IdleTakeawaysChecked, audit.Mismatches));
        Assert.Equal(found, audit.FirstMismatch);
    }

    [Fact]
    public void Workers_lines_and_takeaways_count_from_the_moment_they_come_into_play_until_they_leave_it()
    {
        var w = new WorkerFixture();
        var audit = new ReservationAudit(w.F.Runtime);
        var worker = w.AddWorker(new Vector3(0, 0, -5), default, w.Job(w.Source, w.Into));
        var late = w.F.Shelf(1, new Vector3(0, 0, 10), "Late");

        // Walking to the source, the worker's claim is in flight: the source is not idle, and matches.
        w.F.Runtime.Step(Frame);
        Assert.Equal(1, w.Source.LockedItemCount);
        Assert.Null(audit.Check());
        // Source, Into and Late are checked, and only the claimed Source is not idle.
        Assert.Equal((3L, 2L), (audit.TakeawaysChecked, audit.IdleTakeawaysChecked));

        late.SceneObject.SetActive(false);
        Assert.Null(audit.Check());
        // Three from the first check plus two now that Late is inactive.
        Assert.Equal(5L, audit.TakeawaysChecked);

        // A worker out of play no longer accounts for its claim.
        worker.Enabled = false;
        // Disabling the worker leaves its claim in the counter, so the audit sees a claim without
        // an owner until the worker is enabled again.
        Assert.Contains("Source has 1 claims for 0 workers", audit.Check());
        worker.Enabled = true;
        Assert.Null(audit.Check());
    }

    [Fact]
    public void A_line_accounts_for_the_places_its_holders_keep()
    {
        var line = ConveyorTests.Build();
        var f = line.F;
        var audit = new ReservationAudit(f.Runtime);

        line.Place.AddItem(f.NewItem(ItemType.Bottle));
        Assert.Equal(1, line.Shelf.LockedPlaceCount);
        Assert.Null(audit.Check());
        // The opposite drift: an item is on its way but its reservation is gone.
        line.Shelf.LockedPlaceCount = 0;
        Assert.Contains("0 reserved places for 1 items on their way", audit.Check());
    }

    [Fact]
    public void A_check_allocates_nothing()
    {
        var w = new WorkerFixture(sourceItems: 2);
        w.AddWorker(new Vector3(0, 0, -5), default, w.Job(w.Source, w.Into));
        w.F.Runtime.Run(30);
        var audit = new ReservationAudit(w.F.Runtime);
        // The first call is left out of the measurement, so one-time allocations do not count
        // against later checks.
        audit.Check();

        Assert.Equal(0, Allocations.Cleanest(() => audit.Check()));
    }
}

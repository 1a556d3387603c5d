/*
 * Follows workers through whole jobs: choosing and claiming one, walking to the shelf, carrying
 * the item over, and going home or on to the next job. Each test adds workers to a WorkerFixture,
 * steps its runtime and watches lock counts, positions and animation names. Loops have a frame
 * limit, so a worker that gets stuck fails the assertions after them instead of hanging the run.
 */
using System.Numerics;
using Core.Production.Items;

namespace Winery.Game.Tests.AI;

public class WorkerTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_worker_claims_walks_takes_brings_and_goes_home_with_every_counter_back_at_zero()
    {
        var w = new WorkerFixture();
        var item = w.Source.Items[0];
        var worker = w.AddWorker(new Vector3(0, 0, -5), default, w.Job(w.Source, w.Into));
        // The fixture never hides the cart, so the worker has done it by the time it is created,
        // before any step.
        Assert.False(worker.cart!.ActiveSelf);

        // With no delay, a single step covers choosing the job, locking the item and starting to
        // walk.
        w.F.Runtime.Step(Frame);
        Assert.Same(w.Source, worker.CurrentTakeawayInputGroup!.TakeawayFrom);
        Assert.Equal(1, w.Source.LockedItemCount);
        Assert.Equal("Walking", WorkerFixture.Animation(worker));

        var seen = new List<string>();
        for (int i = 0; i < 60 * 20 && !(w.Target.Items.Count == 1 && WorkerFixture.Animation(worker) == "Idle"); i++)
        {
            w.F.Runtime.Step(Frame);
            string now = WorkerFixture.Animation(worker);
            // Records changes only, so a long walk gives one entry and the list reads as the order
            // of phases.
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        }

        Assert.Equal(new[] { item }, w.Target.Items);
        // Walking to the shelf, pushing the cart to the target, walking home with empty hands,
        // then standing.
        Assert.Equal(new[] { "Walking", "MovingCart", "Walking", "Idle" }, seen);
        Assert.Equal(0, w.Source.LockedItemCount);
        Assert.Equal(0, w.Target.LockedPlaceCount);
        Assert.Null(worker.CurrentTakeawayInputGroup);
        // The agent may stop up to its stopping distance of 0.1 short of home, so an exact match
        // would be too strict.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -5), worker.Transform.Position) < 0.3f);
    }

    [Fact]
    public void List_order_wins_over_distance_and_a_closed_input_place_is_skipped()
    {
        var w = new WorkerFixture();
        var near = w.F.Shelf(2, new Vector3(0, 0, -3), "Near");
        near.AddItem(w.F.NewItem(ItemType.Box));
        // A shelf without places can take nothing, which closes the redirect in front of it.
        var full = w.F.Redirect(w.F.Shelf(0));
        // The first job is close but closed, the third is close and open, the second is far and
        // open. Taking the second shows that the list is searched in order and distance plays no
        // part.
        var worker = w.AddWorker(new Vector3(0, 0, -5), default, w.Job(near, full), w.Job(w.Source, w.Into), w.Job(near, w.Into));

        w.F.Runtime.Step(Frame);

        Assert.Same(w.Source, worker.CurrentTakeawayInputGroup!.TakeawayFrom);
    }

    [Fact]
    public void Two_workers_and_one_item_make_one_claim()
    {
        var w = new WorkerFixture();
        var first = w.AddWorker(new Vector3(0, 0, -5), default, w.Job(w.Source, w.Into));
        var second = w.AddWorker(new Vector3(2, 0, -5), default, w.Job(w.Source, w.Into));

        // Both workers choose within this step. The first locks the only item, so the second finds
        // nothing left to claim.
        w.F.Runtime.Step(Frame);

        Assert.NotNull(first.CurrentTakeawayInputGroup);
        Assert.Null(second.CurrentTakeawayInputGroup);
        Assert.Equal(1, w.Source.LockedItemCount);
    }

    [Fact]
    public void A_take_that_finds_nothing_releases_the_claim_and_heads_home()
    {
        var w = new WorkerFixture();
        var worker = w.AddWorker(new Vector3(0, 0, -5), default, w.Job(w.Source, w.Into));
        // Lets the worker make its claim before the item disappears.
        w.F.Runtime.Step(Frame);
        // Someone else took the item off the shelf while the worker was on its way.
        w.Source.RemoveItem(w.Source.Items[0]);

        // Home and the takeaway point are about 11.4 units apart, so at speed 4 the way there and
        // back takes about 5.7 s; eight leave some slack.
        w.F.Runtime.RunSeconds(8f);

        Assert.Equal(0, w.Source.LockedItemCount);
        Assert.Equal(0, w.Target.LockedPlaceCount);
        Assert.Null(worker.CurrentTakeawayInputGroup);
        Assert.Null(worker.Item);
        Assert.Equal("Idle", WorkerFixture.Animation(worker));
    }

    [Fact]
    public void Only_the_first_walk_to_a_takeaway_waits_for_the_random_delay()
    {
        var w = new WorkerFixture(sourceItems: 2);
        // Equal ends fix the delay at one second: nothing moves by 0.9 s, and the worker is on its
        // way by 1.2 s.
        var worker = w.AddWorker(new Vector3(0, 0, -5), new Vector2(1f, 1f), w.Job(w.Source, w.Into));

        w.F.Runtime.RunSeconds(0.9f);
        Assert.Equal(new Vector3(0, 0, -5), worker.Transform.Position);
        w.F.Runtime.RunSeconds(0.3f);
        Assert.NotEqual(new Vector3(0, 0, -5), worker.Transform.Position);

        // After the first delivery the next job starts walking in the frame it is chosen.
        for (int i = 0; i < 60 * 20 && w.Target.Items.Count == 0; i++) w.F.Runtime.Step(Frame);
        var handOver = worker.Transform.Position;
        // Twenty frames are a third of a second, less than the delay, so any movement shows that
        // the second job did not wait.
        w.F.Runtime.Run(20);
        Assert.Same(w.Source, worker.CurrentTakeawayInputGroup!.TakeawayFrom);
        Assert.NotEqual(handOver, worker.Transform.Position);
    }

    [Fact]
    public void A_worker_with_a_next_job_goes_from_the_hand_over_straight_to_the_takeaway()
    {
        var w = new WorkerFixture(sourceItems: 2);
        var home = new Vector3(0, 0, -5);
        var worker = w.AddWorker(home, default, w.Job(w.Source, w.Into));

        var seen = new List<string>();
        float closestToHomeBetweenJobs = float.MaxValue;
        for (int i = 0; i < 60 * 30 && !(w.Target.Items.Count == 2 && WorkerFixture.Animation(worker) == "Idle"); i++)
        {
            w.F.Runtime.Step(Frame);
            string now = WorkerFixture.Animation(worker);
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            // Samples only between the two jobs, when one item is delivered and the hands are
            // empty.
            if (w.Target.Items.Count == 1 && worker.Item == null)
                closestToHomeBetweenJobs = MathF.Min(closestToHomeBetweenJobs, Vector3.Distance(home, worker.Transform.Position));
        }

        Assert.Equal(2, w.Target.Items.Count);
        // No "Idle" in the middle: the second "Walking" leads directly to the shelf.
        Assert.Equal(new[] { "Walking", "MovingCart", "Walking", "MovingCart", "Walking", "Idle" }, seen);
        // The straight way from drop-off to takeaway runs along z = 4, nine units from home, so a
        // detour through home would fall well below 5.
        Assert.True(closestToHomeBetweenJobs > 5f, $"came within {closestToHomeBetweenJobs} of home");
    }
}

/*
 * Checks how input places accept, forward or destroy items, and when the two fillers deliver into
 * them. TestMachine lets a test raise production starts and stops by hand, while ClosedPlace
 * refuses when asked yet records what it is given. Together they separate callers that ask
 * CanReceiveItem first from those that add regardless. Timings are counted in frames, 60 to the
 * second.
 */
using Core.Production;
using Core.Production.InputPlaces;
using Core.Production.Items;

namespace Winery.Game.Tests.Production;

public class InputPlaceTests
{
    /// <summary>
    /// Gives the fillers production events without a real machine; items added to it are dropped,
    /// since only the triggers matter here.
    /// </summary>
    private sealed class TestMachine : ProductionInputPlace
    {
        public override bool CanReceiveItem() => true;

        public override void AddItem(Item item) { }
    }

    /// <summary>
    /// Asked counts the attempts made on the place, and Received shows deliveries that went ahead
    /// in spite of the refusal.
    /// </summary>
    private sealed class ClosedPlace : InputPlaceBase
    {
        public List<Item> Received { get; } = new();

        public int Asked { get; private set; }

        public override bool CanReceiveItem()
        {
            Asked++;
            return false;
        }

        public override void AddItem(Item item) => Received.Add(item);
    }

    [Fact]
    public void A_delivery_into_the_one_reserved_place_lands_on_the_shelf()
    {
        var f = new PlantFixture();
        var shelf = f.Shelf(1);
        var redirect = f.Redirect(shelf);

        redirect.LockPlaceInTakeaway();
        Assert.False(redirect.CanReceiveItem());
        // The reservation is given up before the item is added; with a single slot, holding on to
        // it would leave the shelf reporting no room.
        redirect.UnlockPlaceInTakeaway();
        var item = f.NewItem(ItemType.Crate);
        redirect.AddItem(item);

        Assert.Equal(new[] { item }, shelf.Items);
    }

    [Fact]
    public void The_sink_always_receives_and_destroys_what_it_gets()
    {
        var f = new PlantFixture();
        // A shelf without places shows that the sink's answer does not depend on room in its
        // takeaway.
        var sink = f.Create<DestroyInputPlace>(p => p.takeaway = f.Shelf(0));
        sink.LockPlaceInTakeaway();
        Assert.True(sink.CanReceiveItem());

        sink.AddItem(f.NewItem(ItemType.Crate));
        f.Runtime.Step(1f / 60f);
        Assert.Equal(0, f.Count(ItemType.Crate));
    }

    [Fact]
    public void A_pass_through_takeaway_forwards_even_when_its_input_place_is_closed()
    {
        var f = new PlantFixture();
        var closed = f.Create<ClosedPlace>(_ => { });
        var forward = f.Create<TakeawayToInputPlace>(t => t.inputPlace = closed);
        var item = f.NewItem(ItemType.Crate);

        Assert.False(forward.HasFreeItemPlaces());
        Assert.False(forward.HasItems());
        // Both queries above answer false, yet the item goes through: AddItem does not consult
        // them, so a caller that cares must ask first.
        forward.AddItem(item);
        Assert.Equal(new[] { item }, closed.Received);
    }

    [Fact]
    public void The_continuous_filler_starts_with_the_first_run_and_keeps_its_cooldown()
    {
        var f = new PlantFixture();
        var machine = f.Create<TestMachine>(_ => { });
        var shelf = f.Shelf(10);
        var filler = f.Create<InputPlaceContinuousFiller>(c =>
        {
            c.itemTemplate = f.Template(ItemType.Bottle);
            c.inputPlaces.Add(f.Redirect(shelf));
            c.productionInputPlace = machine;
            c.fillCooldown = 2f;
        });

        // Two seconds, a whole cooldown, pass without an item because production has not started
        // yet.
        f.Runtime.Run(120);
        Assert.Empty(shelf.Items);

        machine.TriggerProductionStarted();
        f.Runtime.Step(1f / 60f);
        Assert.Single(shelf.Items);

        machine.TriggerProductionStopped();
        // The first item came one frame after the start. Frame 119 after it is just short of the 2
        // second cooldown (120 frames) and frame 121 is past it. The stop in between does not halt
        // the filler.
        f.Runtime.Run(119);
        Assert.Single(shelf.Items);
        f.Runtime.Run(2);
        Assert.Equal(2, shelf.Items.Count);
        _ = filler;
    }

    private static (PlantFixture f, TestMachine machine, ClosedPlace closed, InputPlaceContinuousFiller filler) FillerOfAClosedPlace()
    {
        var f = new PlantFixture();
        var machine = f.Create<TestMachine>(_ => { });
        var closed = f.Create<ClosedPlace>(_ => { });
        var filler = f.Create<InputPlaceContinuousFiller>(c =>
        {
            c.itemTemplate = f.Template(ItemType.Bottle);
            c.inputPlaces.Add(closed);
            c.productionInputPlace = machine;
            c.fillCooldown = 2f;
        });
        return (f, machine, closed, filler);
    }

    [Fact]
    public void The_continuous_filler_makes_nothing_for_a_place_that_cannot_receive()
    {
        var (f, machine, closed, filler) = FillerOfAClosedPlace();

        // Tries both routes, a direct call and the timed one; 300 frames span several cooldowns.
        // The bottle count shows that no item is even created when the place refuses.
        filler.FillInputPlace();
        machine.TriggerProductionStarted();
        f.Runtime.Run(300);

        Assert.Empty(closed.Received);
        Assert.Equal(0, f.Count(ItemType.Bottle));
    }

    [Fact]
    public void The_filler_on_production_adds_one_item_per_stop_even_into_a_closed_place()
    {
        var f = new PlantFixture();
        var machine = f.Create<TestMachine>(_ => { });
        var closed = f.Create<ClosedPlace>(_ => { });
        f.Create<InputPlaceFillerOnProduction>(c =>
        {
            c.itemTemplate = f.Template(ItemType.Barrel);
            c.inputPlace = closed;
            c.productionInputPlace = machine;
        });

        // One start and two stops tell the events apart: two items arrive, so deliveries follow
        // the stops.
        machine.TriggerProductionStarted();
        machine.TriggerProductionStopped();
        machine.TriggerProductionStopped();

        Assert.Equal(2, closed.Received.Count);
        Assert.Equal(2, f.Log.Infos.Count(line => line.StartsWith("Filled: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_draw_still_waits_out_the_cooldown_and_a_disabled_filler_neither_counts_nor_forgets()
    {
        var (f, machine, closed, filler) = FillerOfAClosedPlace();
        machine.TriggerProductionStarted();

        f.Runtime.Run(300);
        // Attempts fall at about 0, 2 and 4 seconds of the 5 that ran, which leaves about 1 second
        // of cooldown.
        Assert.Equal(3, closed.Asked);

        filler.Enabled = false;
        // Ten disabled seconds do not shorten the cooldown. Enabled time then goes from 300 to 350
        // frames, short of the 360 where the fourth attempt is due, and to 370, just past it.
        f.Runtime.Run(600);
        filler.Enabled = true;
        f.Runtime.Run(50);
        Assert.Equal(3, closed.Asked);
        f.Runtime.Run(20);
        Assert.Equal(4, closed.Asked);
    }
}

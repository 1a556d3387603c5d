/*
 * Drives the vine machine frame by frame through its cycle: a box arrives, a barrel moves from the
 * barrel shelf to the holder, the run lasts its duration, and the barrel goes to the output shelf.
 * Build wires one machine between two shelves of two places each and records its start and stop
 * events. The tests then vary what can block the cycle, such as a claimed barrel, a paused clock
 * or a full output shelf. Nothing advances between steps, so the point at which a shelf is filled
 * relative to a Step decides which case is tested.
 */
using System.Numerics;
using Core.Production;
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine.Core;
using Winery.Engine.Particles;

namespace Winery.Game.Tests.Production;

public class VineMachineTests
{
    private const float Frame = 1f / 60f;

    internal sealed class Machine
    {
        public required PlantFixture F { get; init; }
        public required VineMachineInputPlace Place { get; init; }
        public required DefaultTakeaway Barrels { get; init; }
        public required DefaultTakeaway Output { get; init; }
        public required ParticleEffect Vfx { get; init; }
        public List<string> Events { get; } = new();
    }

    /// <summary>
    /// Passing a fixture puts the machine into a plant that already exists; otherwise a new one is
    /// made. The barrel shelf has two places, so at most two barrels fit.
    /// </summary>
    internal static Machine Build(float duration = 1f, int barrels = 1, PlantFixture? f = null)
    {
        f ??= new PlantFixture();
        var barrelShelf = f.Shelf(2, new Vector3(0, 0, 5), "Barrels");
        for (int i = 0; i < barrels; i++) barrelShelf.AddItem(f.NewItem(ItemType.Barrel));
        var output = f.Shelf(2, new Vector3(5, 0, 0), "Output");
        var vfx = f.Runtime.CreateObject("Vfx").AddComponent<ParticleEffect>();
        var holder = f.Runtime.CreateObject("Holder").Transform;
        // One metre up, so a barrel on the holder can be told by its position from one on either
        // shelf.
        holder.Position = new Vector3(0, 1, 0);
        var place = f.Create<VineMachineInputPlace>(m =>
        {
            m.barrelTakeaway = barrelShelf;
            m.takeaway = output;
            m.approachPositionTransform = m.Transform;
            m.totalProductionDuration = duration;
            m.barrelProductionHolder = holder;
            m.productionVfx = vfx;
        });
        var machine = new Machine { F = f, Place = place, Barrels = barrelShelf, Output = output, Vfx = vfx };
        // Subscribed before the caller steps a frame, so Events has the starts and stops in order
        // from the first run on.
        place.ProductionStarted += () => machine.Events.Add("started");
        place.ProductionStopped += () => machine.Events.Add("stopped");
        return machine;
    }

    [Fact]
    public void One_cycle_uses_the_box_holds_the_barrel_for_the_run_and_puts_that_barrel_on_the_output_shelf()
    {
        var m = Build(duration: 0.5f);
        var barrel = m.Barrels.Items[0];
        Assert.False(m.Vfx.IsPlaying);
        Assert.True(m.Place.CanReceiveItem());

        var box = m.F.NewItem(ItemType.Box);
        m.Place.AddItem(box);
        Assert.False(m.Place.CanReceiveItem());

        m.F.Runtime.Step(Frame);
        // The variable still holds its reference, so this passes only through an equality operator
        // that treats a destroyed object as null. Assert.Null would look at the reference itself.
        Assert.True(box == null);
        Assert.True(m.Place.InProduction);
        Assert.True(m.Vfx.IsPlaying);
        Assert.Equal(new Vector3(0, 1, 0), barrel.Transform.Position);
        // The frame that starts the run already counts towards it: one sixtieth of a second out of
        // 0.5 is about 0.033.
        Assert.Equal(Frame / 0.5f, m.Place.GetProductionProgressNormalized(), 4);

        // With the first step this makes 30 frames of 1/60 s, exactly the 0.5 s duration, so the
        // run must end on the last of them.
        m.F.Runtime.Run(29);
        Assert.Equal(new[] { "started", "stopped" }, m.Events);
        Assert.False(m.Place.InProduction);
        Assert.False(m.Vfx.IsPlaying);
        Assert.Equal(new[] { barrel }, m.Output.Items);
        Assert.True(m.Place.CanReceiveItem());
    }

    [Fact]
    public void A_run_shorter_than_a_frame_starts_and_stops_in_that_frame()
    {
        // One millisecond against a frame of about 16.7, so the start, the stop and the shelving
        // must all fit into one step.
        var m = Build(duration: 0.001f);
        m.Place.AddItem(m.F.NewItem(ItemType.Box));
        m.F.Runtime.Step(Frame);
        Assert.Equal(new[] { "started", "stopped" }, m.Events);
        Assert.Single(m.Output.Items);
    }

    [Fact]
    public void The_machine_waits_with_its_box_while_the_only_barrel_is_claimed()
    {
        var m = Build();
        // One barrel less one claim leaves none available, though it still stands on the shelf.
        m.Barrels.LockedItemCount = 1;
        m.Place.AddItem(m.F.NewItem(ItemType.Box));
        // Two seconds, twice the run's length, so a run that had wrongly started would show up in
        // Events.
        m.F.Runtime.Run(120);
        Assert.Empty(m.Events);
        Assert.False(m.Place.CanReceiveItem());

        m.Barrels.LockedItemCount = 0;
        m.F.Runtime.Step(Frame);
        Assert.Equal(new[] { "started" }, m.Events);
    }

    [Fact]
    public void A_paused_game_holds_the_run()
    {
        var m = Build();
        m.Place.AddItem(m.F.NewItem(ItemType.Box));
        m.F.Runtime.Step(Frame);
        float progress = m.Place.GetProductionProgressNormalized();
        m.F.Runtime.Time.TimeScale = 0f;
        m.F.Runtime.Run(600);
        // Compared without a tolerance: 600 frames at time scale zero must add nothing at all,
        // although unpaused they would last ten times the run.
        Assert.Equal(progress, m.Place.GetProductionProgressNormalized());
        Assert.True(m.Place.InProduction);
    }

    [Fact]
    public void A_barrel_refused_by_a_full_output_shelf_stays_on_the_holder_and_the_machine_goes_idle()
    {
        var m = Build(duration: 0.5f);
        var barrel = m.Barrels.Items[0];
        m.Place.AddItem(m.F.NewItem(ItemType.Box));
        // The run has to start while the output shelf is empty. Filling the shelf before this step
        // would keep the machine from starting, which is a different case.
        m.F.Runtime.Step(Frame);
        // Other deliveries fill the output shelf during the run: nothing was reserved for the barrel.
        m.Output.AddItem(m.F.NewItem(ItemType.Barrel));
        m.Output.AddItem(m.F.NewItem(ItemType.Barrel));

        // Longer than what is left of the 0.5 s run, so the run ends with both output places
        // taken.
        m.F.Runtime.RunSeconds(1f);

        Assert.Equal(new[] { "started", "stopped" }, m.Events);
        Assert.DoesNotContain(barrel, m.Output.Items);
        Assert.Equal(new Vector3(0, 1, 0), barrel.Transform.Position);
        Assert.Contains("itemPlaces.Count = 2", m.F.Log.Infos);
        Assert.Contains("FreeItemPlaces: 0", m.F.Log.Infos);
        Assert.False(m.Place.InProduction);
        // Idle doesn't mean ready: no run is going, yet the machine with its barrel still on the
        // holder reports that it can't receive an item.
        Assert.False(m.Place.CanReceiveItem());
    }

    [Fact]
    public void A_run_does_not_start_while_its_barrel_would_have_nowhere_to_go()
    {
        var m = Build(duration: 0.5f);
        var barrel = m.Barrels.Items[0];
        m.Output.AddItem(m.F.NewItem(ItemType.Barrel));
        m.Output.AddItem(m.F.NewItem(ItemType.Barrel));
        m.Place.AddItem(m.F.NewItem(ItemType.Box));

        m.F.Runtime.RunSeconds(2f);
        Assert.Empty(m.Events);
        // The barrel is still on its shelf, so the check for output room comes before a barrel is
        // taken.
        Assert.Equal(new[] { barrel }, m.Barrels.Items);

        // Items[0] is read twice and has to mean the same barrel, so the removal comes last; after
        // it, index 0 would be the other barrel.
        Component.Destroy(m.Output.Items[0].SceneObject);
        m.Output.RemoveItem(m.Output.Items[0]);
        m.F.Runtime.RunSeconds(1f);

        Assert.Equal(new[] { "started", "stopped" }, m.Events);
        Assert.Contains(barrel, m.Output.Items);
        Assert.Equal(0, LooseItems.Count(m.F.Runtime));
    }

    [Fact]
    public void A_kept_barrel_goes_to_the_shelf_once_there_is_room_and_no_run_starts_before_it_has_gone()
    {
        // Two barrels: the first run uses one, which then gets stuck, and the other is left for
        // the second box.
        var m = Build(duration: 0.5f, barrels: 2);
        m.Place.AddItem(m.F.NewItem(ItemType.Box));
        m.F.Runtime.Step(Frame);
        // Read after the step that starts the run, since the holder gets its barrel then.
        var kept = m.Place.HeldBarrel!;
        m.Output.AddItem(m.F.NewItem(ItemType.Barrel));
        m.Output.AddItem(m.F.NewItem(ItemType.Barrel));
        m.F.Runtime.RunSeconds(1f);
        // A second box: the machine takes it, but its barrel could go nowhere.
        Assert.True(m.Place.CanTakeDelivery());
        m.Place.AddItem(m.F.NewItem(ItemType.Box));
        m.F.Runtime.RunSeconds(1f);

        Assert.Equal(new[] { "started", "stopped" }, m.Events);
        Assert.Same(kept, m.Place.HeldBarrel);
        Assert.Equal(new Vector3(0, 1, 0), kept.Transform.Position);
        Assert.Equal(0, LooseItems.Count(m.F.Runtime));
        // Counted once per barrel and not per frame: by now it has been waiting for well over a
        // second.
        Assert.Equal(1, ProductionStats.Of(m.F.Runtime).BarrelsKept);

        // Room for one: the kept barrel takes it, and the next run still waits for room of its own.
        var moved = m.Output.Items[0];
        m.Output.RemoveItem(moved);
        Component.Destroy(moved.SceneObject);
        // The shelf goes from two barrels to one and back to two when the kept one moves over, so
        // the waiting box still can't start a run.
        m.F.Runtime.RunSeconds(1f);
        Assert.Contains(kept, m.Output.Items);
        Assert.Null(m.Place.HeldBarrel);
        Assert.Equal(new[] { "started", "stopped" }, m.Events);

        moved = m.Output.Items[0];
        m.Output.RemoveItem(moved);
        Component.Destroy(moved.SceneObject);
        // The second freed place lets the box delivered earlier start its run, and one second
        // covers all 0.5 s of it.
        m.F.Runtime.RunSeconds(1f);
        Assert.Equal(new[] { "started", "stopped", "started", "stopped" }, m.Events);
        Assert.Equal(2, m.Output.Items.Count);
        Assert.Empty(m.Barrels.Items);
        Assert.Equal(0, LooseItems.Count(m.F.Runtime));
    }

    [Fact]
    public void Of_two_barrels_at_the_same_distance_the_one_shelved_later_is_taken()
    {
        // Starts without barrels so that the places can be moved before anything stands on them.
        var m = Build(barrels: 0);
        var first = m.F.NewItem(ItemType.Barrel);
        var second = m.F.NewItem(ItemType.Barrel);
        // Mirror the two places about the machine so both barrels are equally far from it.
        m.Barrels.itemPlaces[0].Transform.Position = new Vector3(-1, 0, 0);
        m.Barrels.itemPlaces[1].Transform.Position = new Vector3(1, 0, 0);
        m.Barrels.AddItem(first);
        m.Barrels.AddItem(second);

        m.Place.AddItem(m.F.NewItem(ItemType.Box));
        m.F.Runtime.Step(Frame);

        // The first barrel is left behind, so the second one was taken, the same tie rule as the
        // shelf's own closest-item search.
        Assert.Equal(new[] { first }, m.Barrels.Items);
        Assert.Equal(new Vector3(0, 1, 0), second.Transform.Position);
    }
}

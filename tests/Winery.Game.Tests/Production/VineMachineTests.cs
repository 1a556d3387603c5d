using System.Numerics;
using Core.Production;
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine;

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

    internal static Machine Build(float duration = 1f, int barrels = 1)
    {
        var f = new PlantFixture();
        var barrelShelf = f.Shelf(2, new Vector3(0, 0, 5), "Barrels");
        for (int i = 0; i < barrels; i++) barrelShelf.AddItem(f.NewItem(ItemType.Barrel));
        var output = f.Shelf(2, new Vector3(5, 0, 0), "Output");
        var vfx = f.Runtime.CreateObject("Vfx").AddComponent<ParticleEffect>();
        var holder = f.Runtime.CreateObject("Holder").Transform;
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
        Assert.True(box == null);
        Assert.True(m.Place.InProduction);
        Assert.True(m.Vfx.IsPlaying);
        Assert.Equal(new Vector3(0, 1, 0), barrel.Transform.Position);
        Assert.Equal(Frame / 0.5f, m.Place.GetProductionProgressNormalized(), 4);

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
        m.Barrels.LockedItemCount = 1;
        m.Place.AddItem(m.F.NewItem(ItemType.Box));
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
        Assert.Equal(progress, m.Place.GetProductionProgressNormalized());
        Assert.True(m.Place.InProduction);
    }
}

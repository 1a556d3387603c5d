/*
 * Follows a tap all the way to the event it causes: the input fixture feeds the finger frames, the
 * selector casts a ray, the trigger it hits selects its machine, and the equipment system relays
 * that machine's event if it is listed. Machines have to be added before Start, because the system
 * subscribes to its list when it is enabled. Each test attaches Relayed after Start, acts, and
 * then compares what was heard.
 */
using System.Numerics;
using Winery.Game.Tests.Input;

namespace Winery.Game.Tests.Equipment;

public class EquipmentSelectionTests
{
    /// <summary>
    /// Listens to the system and not to the machines, so an entry proves that the relay worked. The
    /// returned list stays live and keeps growing after the call; the level is read while the event
    /// is being raised.
    /// </summary>
    private static List<string> Relayed(MachineFixture f)
    {
        var heard = new List<string>();
        f.System.EquipmentSelected += e => heard.Add("selected " + e.Name);
        f.System.EquipmentUpgraded += e => heard.Add($"upgraded {e.Name} {e.CurrentLevel}");
        return heard;
    }

    [Fact]
    public void A_tap_on_a_machine_selects_it_through_the_system_again_and_again()
    {
        var f = new MachineFixture();
        f.AddMachine("press", Vector3.Zero);
        // The triggers are 2 units wide, so at 4 units apart they cover X from -1 to 1 and from 3
        // to 5 and cannot be hit by mistake for each other.
        var other = f.AddMachine("vat", new Vector3(4f, 0f, 0f));
        f.Start();
        var heard = Relayed(f);

        f.Input.Tap(f.ScreenOf(Vector3.Zero));
        // A second tap on the machine already selected must be reported again, not swallowed as no
        // change.
        f.Input.Tap(f.ScreenOf(Vector3.Zero));
        f.Input.Tap(f.ScreenOf(other.Transform.Position));
        other.TryUpgrade();
        Assert.Equal(new[] { "selected press", "selected press", "selected vat", "upgraded vat 2" }, heard);
    }

    [Fact]
    public void A_trigger_keeps_the_machine_it_found_until_that_machine_is_destroyed()
    {
        var f = new MachineFixture();
        var press = f.AddMachine("press", Vector3.Zero);
        var vat = f.AddMachine("vat", new Vector3(4f, 0f, 0f));
        f.Start();
        var heard = Relayed(f);
        // One screen point serves all three taps, so the trigger has to stay at the same place in
        // the world when its parent changes. The vat's own trigger is 4 units away and plays no
        // part.
        var at = f.ScreenOf(Vector3.Zero);

        // The first tap makes the trigger look up its machine before it is moved. AddMachine
        // creates the trigger after the models, so the last child is the trigger; another child
        // added after it would break the move below.
        f.Input.Tap(at);
        // Moved under another machine, the trigger still selects the one it found first.
        press.Transform.GetChild(press.Transform.ChildCount - 1).SetParent(vat.Transform);
        f.Input.Tap(at);
        // The trigger now hangs under the vat and so outlives the press. With the remembered
        // machine gone, the next tap searches the parents again and finds the vat.
        f.Runtime.Destroy(press);
        f.Input.Tap(at);
        Assert.Equal(new[] { "selected press", "selected press", "selected vat" }, heard);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(11f, false)]
    [InlineData(200f, false)]
    public void A_drag_longer_than_ten_pixels_selects_nothing(float distance, bool selects)
    {
        var f = new MachineFixture();
        f.AddMachine("press", Vector3.Zero);
        f.Start();
        var heard = Relayed(f);

        var at = f.ScreenOf(Vector3.Zero);
        // Only Y changes, so the drag is exactly as long as the test's distance. The limit is
        // inclusive: 10 pixels still select, 11 do not.
        f.Input.Drag(at, at + new Vector2(0f, distance));
        Assert.Equal(selects ? 1 : 0, heard.Count);
    }

    [Fact]
    public void A_wall_without_a_trigger_in_front_hides_the_machine()
    {
        var f = new MachineFixture();
        var machine = f.AddMachine("press", Vector3.Zero);
        // Halfway between the camera and the machine, on the same layer.
        f.AddTrigger(f.Runtime.CreateObject("walls").Transform, "wall", InputFixture.CameraPosition * 0.5f, selects: false);
        f.Start();
        var heard = Relayed(f);
        // Counting on the machine itself shows that it was never selected, which silence from the
        // system alone would not prove.
        int raised = 0;
        machine.Selected += _ => raised++;

        // The ray leaves (0, 10, -10) and meets the wall at (0, 5, -5) before the machine at the
        // origin. The wall is on the masked layer, so it takes the hit, and having no select
        // trigger it ends the tap there.
        f.Input.Tap(f.ScreenOf(Vector3.Zero));
        Assert.Empty(heard);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Two_triggers_under_one_machine_both_select_it_from_any_depth()
    {
        var f = new MachineFixture();
        var machine = f.AddMachine("press", Vector3.Zero);
        // The extra object puts the second trigger two levels below the machine, so the trigger
        // must search beyond its direct parent.
        var deep = f.Runtime.CreateObject("frame", machine.Transform);
        deep.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        f.AddTrigger(deep.Transform, "side");
        f.Start();
        var heard = Relayed(f);

        f.Input.Tap(f.ScreenOf(Vector3.Zero));
        f.Input.Tap(f.ScreenOf(new Vector3(5f, 0f, 0f)));
        Assert.Equal(new[] { "selected press", "selected press" }, heard);
    }

    [Fact]
    public void Taps_select_only_while_the_selector_is_enabled()
    {
        var f = new MachineFixture();
        f.AddMachine("press", Vector3.Zero);
        f.Start();
        var heard = Relayed(f);
        var at = f.ScreenOf(Vector3.Zero);

        f.Selector.Enabled = false;
        f.Input.Tap(at);
        Assert.Empty(heard);
        f.Selector.Enabled = true;
        f.Input.Tap(at);
        Assert.Single(heard);
    }

    [Fact]
    public void A_disabled_system_relays_nothing_though_machines_still_raise_their_events()
    {
        var f = new MachineFixture();
        var machine = f.AddMachine("press", Vector3.Zero);
        // An unlisted machine still answers taps and raises its own event, but the system has not
        // subscribed to it.
        var unlisted = f.AddMachine("vat", new Vector3(4f, 0f, 0f), listed: false);
        f.Start();
        var heard = Relayed(f);
        var raised = new List<string>();
        machine.Selected += e => raised.Add("selected " + e.Name);
        unlisted.Selected += e => raised.Add("selected " + e.Name);

        f.Input.Tap(f.ScreenOf(unlisted.Transform.Position));
        // Disabling the system must end its relay of both selections and upgrades, though the
        // selector on the same object keeps working. The upgrade leaves no entry in raised, which
        // records only selections.
        f.System.Enabled = false;
        f.Input.Tap(f.ScreenOf(Vector3.Zero));
        machine.TryUpgrade();
        Assert.Empty(heard);
        Assert.Equal(new[] { "selected vat", "selected press" }, raised);
    }

    [Fact]
    public void A_machine_beyond_the_ray_length_is_not_reached()
    {
        var f = new MachineFixture();
        // The machine is placed on the very ray that the tap will cast through the screen centre,
        // so only distance can keep it from being hit. The 20 units beyond the limit are far more
        // than its trigger's half size of 1.
        var ray = f.Input.Service.ScreenPointToRay(new Vector2(640, 360));
        f.AddMachine("far", ray.GetPoint(Core.Production.Equipments.EquipmentSelector.MaxRaycastDistance + 20f));
        f.Start();
        var heard = Relayed(f);
        f.Input.Tap(new Vector2(640, 360));
        Assert.Empty(heard);
    }
}

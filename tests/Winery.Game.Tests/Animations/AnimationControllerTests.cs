/*
 * Tests how equipment animation controllers switch between idle and active, and how the two
 * players on top of them drive those switches. A controller keeps its own record of the current
 * type beside the Animator's triggers, and the tests compare the two, since they can differ. One
 * player counts the lines using a conveyor, the other follows an input place's production events
 * and the equipment's level. MachineModel builds the models, and triggers stay readable until the
 * runtime steps.
 */
using Core.Animations;
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine.Animation;
using Winery.Engine.Core;
using Winery.Game.Tests.Production;

namespace Winery.Game.Tests.Animations;

public class AnimationControllerTests
{
    /// <summary>
    /// An input place that accepts and discards items, so a test can start and stop production
    /// without any.
    /// </summary>
    private sealed class TestMachine : ProductionInputPlace
    {
        public override bool CanReceiveItem() => true;

        public override void AddItem(Item item) { }

        public void Run(bool on)
        {
            // Set before the event is raised, so a listener that reads the flag already sees the
            // new state.
            InProduction = on;
            if (on) TriggerProductionStarted();
            else TriggerProductionStopped();
        }
    }

    /// <summary>
    /// Wires everything while the object is inactive and activates it last, so the controller finds
    /// its animator and initial animation in place. With active set to false it is left
    /// uninitialized, and under an inactive parent it waits for the parent.
    /// </summary>
    private static EquipmentAnimationController MachineModel(PlantFixture f, Transform? parent = null, bool active = true)
    {
        var obj = f.Runtime.CreateObject("Model", parent);
        obj.SetActive(false);
        f.Runtime.CreateObject("Rotor", obj.Transform);
        f.Runtime.CreateObject("Press", obj.Transform);
        var animator = obj.AddComponent<Animator>();
        animator.controller = "machine";
        var controller = obj.AddComponent<EquipmentAnimationController>();
        controller.animator = animator;
        controller.initialAnimation = EquipmentAnimations.Idle;
        obj.SetActive(active);
        return controller;
    }

    [Fact]
    public void Switching_to_the_current_animation_sends_nothing_and_returns_zero()
    {
        var f = new PlantFixture();
        var c = MachineModel(f);
        var animator = c.animator;
        // Activation has requested the initial animation, and no step has consumed the trigger
        // yet.
        Assert.True(animator.GetTrigger("Idle"));

        float length = c.SwitchAnimation(EquipmentAnimations.Active);
        Assert.True(length > 0f);
        // The switch withdraws the old request before making the new one, so the animator never
        // has both pending.
        Assert.False(animator.GetTrigger("Idle"));
        Assert.True(animator.GetTrigger("Active"));

        // The step uses up the trigger, so finding it unset afterwards proves that the repeated
        // call did not set it again.
        f.Runtime.Step(1f / 60f);
        Assert.Equal(0f, c.SwitchAnimation(EquipmentAnimations.Active));
        Assert.False(animator.GetTrigger("Active"));
        Assert.Equal(EquipmentAnimations.Active, c.CurrentType);
    }

    [Fact]
    public void An_inactive_controller_records_the_switch_without_setting_a_trigger()
    {
        var f = new PlantFixture();
        var c = MachineModel(f, active: false);
        // Called by hand, because the object has not been activated.
        c.TryInitialize();
        c.SwitchAnimation(EquipmentAnimations.Active);
        Assert.Equal(EquipmentAnimations.Active, c.CurrentType);
        Assert.False(c.animator.GetTrigger("Active"));

        c.SceneObject.SetActive(true);
        // Activation keeps the recorded type, so this counts as a switch to the current animation
        // and returns zero.
        Assert.Equal(0f, c.SwitchAnimation(EquipmentAnimations.Active));
        Assert.False(c.animator.GetTrigger("Active"));
    }

    [Fact]
    public void Playing_directly_clears_the_pending_trigger_and_keeps_a_playing_state_going()
    {
        var f = new PlantFixture();
        var c = MachineModel(f);
        c.PlayDirectly(EquipmentAnimations.Active);
        Assert.False(c.animator.GetTrigger("Idle"));
        // Half a second of play gives a time that a restart would visibly reset.
        f.Runtime.Run(30);
        float time = c.animator.GetCurrentNormalizedTime();

        c.PlayDirectly(EquipmentAnimations.Active);
        Assert.Equal(time, c.animator.GetCurrentNormalizedTime());
        // Direct play bypasses the record, so CurrentType still names the initial animation.
        Assert.Equal(EquipmentAnimations.Idle, c.CurrentType);
    }

    [Fact]
    public void Two_lines_on_one_conveyor_player_switch_once_each_way()
    {
        var f = new PlantFixture();
        var model = MachineModel(f);
        var player = f.Create<ConveyorEquipmentAnimationPlayer>(p => p.equipmentAnimators.Add(model));

        // The player counts its users: going from 0 to 1 switches on, dropping from 2 to 1 changes
        // nothing, and reaching 0 switches off.
        player.AddUsage();
        Assert.Equal(EquipmentAnimations.Active, model.CurrentType);
        player.AddUsage();
        player.RemoveUsage();
        Assert.Equal(EquipmentAnimations.Active, model.CurrentType);
        player.RemoveUsage();
        Assert.Equal(EquipmentAnimations.Idle, model.CurrentType);
    }

    [Fact]
    public void An_upgrade_mid_run_hands_the_working_look_to_the_new_model_only()
    {
        var f = new PlantFixture();
        var machine = f.Create<TestMachine>(_ => { });
        var root = f.Runtime.CreateObject("Machine");
        // The root stays inactive until the equipment, models and player are connected, then
        // everything starts together.
        root.SetActive(false);
        var level1 = MachineModel(f, root.Transform);
        var level2 = MachineModel(f, root.Transform);
        var equipment = root.AddComponent<Core.Production.Equipments.Equipment>();
        // The position in this list decides which level a model belongs to.
        equipment.modelsByLevel.AddRange(new[] { level1.SceneObject, level2.SceneObject });
        equipment.maxLevel = 2;
        var player = root.AddComponent<EquipmentAnimationPlayerOnProduction>();
        player.equipment = equipment;
        player.inputPlace = machine;
        player.equipmentAnimators.AddRange(new[] { level1, level2 });
        root.SetActive(true);

        machine.Run(true);
        Assert.Equal(EquipmentAnimations.Active, level1.CurrentType);
        Assert.Equal(EquipmentAnimations.Idle, level2.CurrentType);

        // No new start event comes with the upgrade; the player has to pass the running state on
        // to the new model itself.
        equipment.TryUpgrade();
        Assert.Equal(EquipmentAnimations.Active, level2.CurrentType);
        machine.Run(false);
        Assert.Equal(EquipmentAnimations.Idle, level2.CurrentType);
        // The stop reaches only the current level's model, so the replaced one keeps its last
        // type.
        Assert.Equal(EquipmentAnimations.Active, level1.CurrentType);
    }

    [Fact]
    public void A_second_initialization_changes_nothing_and_an_unknown_clip_has_no_length()
    {
        var f = new PlantFixture();
        var c = MachineModel(f);
        c.SwitchAnimation(EquipmentAnimations.Active);

        // Had this run the set-up again, the type would be back at Idle and the pending trigger
        // lost.
        c.TryInitialize();

        Assert.Equal(EquipmentAnimations.Active, c.CurrentType);
        Assert.True(c.animator.GetTrigger("Active"));
        Assert.Equal(0f, c.GetClipLength("NoSuchClip"));
    }

    [Fact]
    public void A_player_skips_an_animator_whose_controller_is_disabled()
    {
        var f = new PlantFixture();
        var on = MachineModel(f);
        var off = MachineModel(f);
        // Disabled after its set-up, so it already stands at Idle and must stay there when the
        // player switches the others.
        off.Enabled = false;
        var player = f.Create<ConveyorEquipmentAnimationPlayer>(p => p.equipmentAnimators.AddRange(new[] { on, off }));

        player.AddUsage();

        Assert.Equal(EquipmentAnimations.Active, on.CurrentType);
        Assert.Equal(EquipmentAnimations.Idle, off.CurrentType);
        Assert.False(off.animator.GetTrigger("Active"));
    }
}

/*
 * Drives the assembled game screen with simulated fingers: tapping machines, pressing the popup's
 * buttons and dragging. GameScreenFixture supplies the screen, the machines and the button
 * positions; machines are added before Start, and each test then reads the popups shown, the
 * levels, the effects or the camera. Together the tests settle which touch belongs to the UI, to a
 * machine or to the camera. A second class holds fingers still and measures what a frame
 * allocates.
 */
using System.Numerics;
using UI.TextPopups;
using Winery.Engine.Core;
using Winery.Engine.Input;
using Winery.Game.Tests.Vfx;

namespace Winery.Game.Tests.UI;

public class UpgradeByTapTests
{
    /// <summary>
    /// Names the models switched on, so a test sees both that the new level's model is shown and
    /// that the old one is hidden.
    /// </summary>
    private static string[] ActiveModels(Core.Production.Equipments.Equipment machine) =>
        machine.modelsByLevel.Where(m => m.ActiveSelf).Select(m => m.Name).ToArray();

    [Fact]
    public void Tapping_a_machine_and_pressing_upgrade_twice_raises_it_to_level_three_with_effects_on_each_new_model()
    {
        var f = new GameScreenFixture();
        var vine = f.Machines.AddMachine("vine", new Vector3(-3f, 0f, 0f));
        f.Start();
        Assert.Equal(new[] { "game-popup" }, f.Shown());

        f.Fingers.Tap(f.Machines.ScreenOf(vine.Transform.Position));
        Assert.Equal(new[] { "game-popup", "upgrade-popup" }, f.Shown());
        Assert.Equal("Level 1", f.LevelText.Text);

        f.Fingers.Tap(GameScreenFixture.UpgradeButtonCenter);
        Assert.Equal("Level 2", f.LevelText.Text);
        Assert.Equal(new[] { "vine-level2" }, ActiveModels(vine));
        // Level 2 brings two effects and level 3 brings three more. The first two are still
        // playing at the second press, hence five below.
        Assert.Equal(2, VfxFixture.Clones(f.Runtime).Count);

        f.Fingers.Tap(GameScreenFixture.UpgradeButtonCenter);
        Assert.Equal("Level 3", f.LevelText.Text);
        Assert.Equal(new[] { "vine-level3" }, ActiveModels(vine));
        var effects = VfxFixture.Clones(f.Runtime);
        Assert.Equal(5, effects.Count);
        Assert.Equal(2, f.Runtime.Scene.FindAll<TextPopup>().Count);
        Assert.All(effects, e => Assert.Equal(vine.Transform.Position, e.Transform.Position));

        // A tap takes four frames, so the first two effects are that much older than the last three.
        f.Runtime.RunSeconds(GameScreenFixture.EffectDuration * 1.3f - 0.03f);
        // The younger three have about 0.03 s left, which is less than the gap in age, so only the
        // older two are gone.
        Assert.Equal(3, VfxFixture.Clones(f.Runtime).Count);
        f.Runtime.RunSeconds(0.1f);
        Assert.Empty(VfxFixture.Clones(f.Runtime));

        // At the top level the press changes neither level nor effects, and the popup stays open.
        f.Fingers.Tap(GameScreenFixture.UpgradeButtonCenter);
        Assert.Equal("Level 3", f.LevelText.Text);
        Assert.Equal(3, vine.CurrentLevel);
        Assert.Empty(VfxFixture.Clones(f.Runtime));
        Assert.Equal(new[] { "game-popup", "upgrade-popup" }, f.Shown());

        f.Fingers.Tap(GameScreenFixture.CloseButtonCenter);
        Assert.Equal(new[] { "game-popup" }, f.Shown());
        // A machine at its top level no longer opens the upgrade popup when tapped.
        f.Fingers.Tap(f.Machines.ScreenOf(vine.Transform.Position));
        Assert.Equal(new[] { "game-popup" }, f.Shown());
    }

    [Fact]
    public void A_tap_on_a_button_does_not_select_the_machine_behind_it()
    {
        var f = new GameScreenFixture();
        var front = f.Machines.AddMachine("front", new Vector3(-3f, 0f, 0f));
        // A point 12 units along the ray through the button's centre is drawn exactly under the
        // button, so one tap position can hit either.
        var ray = f.Fingers.Service.ScreenPointToRay(GameScreenFixture.UpgradeButtonCenter);
        var behind = f.Machines.AddMachine("behind", ray.GetPoint(12f));
        f.Start();
        int behindSelected = 0;
        behind.Selected += _ => behindSelected++;
        // Without the popup the point is the machine's.
        f.Fingers.Tap(GameScreenFixture.UpgradeButtonCenter);
        Assert.Equal(1, behindSelected);
        Assert.Same(behind, f.UpgradePopup.Equipment);

        // Binds the popup to the front machine. If the next tap went through the button, the count
        // would reach 2 and the popup would switch back to the machine behind.
        f.Fingers.Tap(f.Machines.ScreenOf(front.Transform.Position));
        f.Fingers.Tap(GameScreenFixture.UpgradeButtonCenter);
        Assert.Equal(1, behindSelected);
        Assert.Same(front, f.UpgradePopup.Equipment);
        Assert.Equal(2, front.CurrentLevel);
        Assert.Equal(1, behind.CurrentLevel);
    }

    [Fact]
    public void A_drag_pans_the_camera_and_selects_nothing()
    {
        var f = new GameScreenFixture();
        var vine = f.Machines.AddMachine("vine", Vector3.Zero);
        f.Start();
        var camera = f.Fingers.Camera.Transform;
        var before = camera.Position;
        var at = f.Machines.ScreenOf(vine.Transform.Position);

        // The finger goes down right on the machine, so only the 120 pixels of travel keep this
        // from being a tap.
        f.Fingers.Drag(at, at + new Vector2(120f, 0f));
        Assert.NotEqual(before, camera.Position);
        Assert.Equal(new[] { "game-popup" }, f.Shown());
    }

    [Fact]
    public void The_camera_stays_while_a_finger_rests_on_the_ui()
    {
        var f = new GameScreenFixture();
        f.Start();
        var camera = f.Fingers.Camera.Transform;
        var before = camera.Position;

        // The drag is longer than the one that pans the camera above; starting on the top bar is
        // what holds the camera still.
        f.Fingers.Drag(GameScreenFixture.TopBarPoint, GameScreenFixture.TopBarPoint + new Vector2(300f, 20f));
        Assert.Equal(before, camera.Position);
        Assert.Empty(f.Fingers.LogSink.Errors);
    }
}

/// <summary>
/// Measures allocation per frame with one finger on the plant and one on the top bar, both held
/// under the same touch ids.
/// </summary>
public class GameScreenSteadyStateTests
{
    [Fact]
    public void Frames_with_fingers_resting_on_the_ui_and_on_the_plant_allocate_nothing()
    {
        var f = new GameScreenFixture();
        f.Machines.AddMachine("vine", Vector3.Zero);
        f.Start();
        var snapshot = new InputSnapshot();
        snapshot.AddTouch(1, new Vector2(900, 500));
        snapshot.AddTouch(2, GameScreenFixture.TopBarPoint);
        // Warm-up frames get the first touch and other one-off allocations out of the way before
        // measuring.
        for (int warm = 0; warm < 30; warm++) Frame(f.Runtime, snapshot);

        bool onUi = true;
        long allocated = Allocations.Cleanest(() =>
        {
            for (int frame = 0; frame < 60; frame++)
            {
                Frame(f.Runtime, snapshot);
                // Asked every frame, so the UI check is part of the measurement. A single false
                // would stick and fail the assertion below.
                onUi &= f.Fingers.Service.IsUiClicked();
            }
        });
        Assert.Equal(0L, allocated);
        Assert.True(onUi);
    }

    /// <summary>
    /// Input goes in before the step, so the frame being run sees it. The snapshot is reused to
    /// keep the test's own allocations out of the count.
    /// </summary>
    private static void Frame(Runtime rt, InputSnapshot snapshot)
    {
        rt.Input.Submit(snapshot);
        rt.Step(1f / 60f);
    }
}

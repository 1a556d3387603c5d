/*
 * Drives the plant by screen taps and mouse input, as a player would. One class taps a machine in
 * the world, upgrades it through the popup that opens and closes the popup again. The other asks
 * the UI click checker whether a press landed on the interface or on the plant behind it.
 */
using System.Numerics;
using Core.Production.InputPlaces;
using UI.Popups;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Input;
using Winery.Engine.Particles;
using Winery.Engine.UI;

namespace Winery.Game.Tests.Plant;

public class PlantTapTests
{
    private static void Tap(Runtime rt, Vector2 at) => UI.PlantScreen.Tap(rt, at);

    /// <summary>
    /// Projects a world point through the main camera and drops the depth, which a tap has no use
    /// for.
    /// </summary>
    private static Vector2 ScreenOf(Runtime rt, Vector3 world)
    {
        var p = Camera.MainOf(rt)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 Centre(UiRect rect)
    {
        var r = rect.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void Tapping_the_vine_machine_opens_its_upgrade_popup_and_the_button_upgrades_it()
    {
        var (rt, log) = PlantRun.Load();
        rt.RunSeconds(2f);
        var vine = rt.Scene.FindFirst<VineMachineInputPlace>()!.GetComponent<Core.Production.Equipments.Equipment>()!;
        var trigger = vine.SceneObject.Transform.FindChild("SelectTrigger")!;
        var popup = rt.Scene.FindAll<UpgradeEquipmentPopup>(); // none while hidden
        Assert.Empty(popup);

        // The tap aims 1.4 above the trigger's own position, then goes through the camera like any
        // other tap.
        Tap(rt, ScreenOf(rt, trigger.Position + new Vector3(0, 1.4f, 0)));

        var shown = rt.Scene.FindFirst<UpgradeEquipmentPopup>()!;
        Assert.NotNull(shown);
        Assert.Equal("Level 1", shown.currentLevelText!.Text);

        var button = shown.Transform.FindChild("Upgrade")!.GetComponent<UiRect>()!;
        Tap(rt, Centre(button));
        Assert.Equal(2, vine.CurrentLevel);
        Assert.Equal("Level 2", shown.currentLevelText.Text);
        // Levels count from 1 and models from 0, so level 2 shows the model at index 1.
        Assert.True(vine.modelsByLevel[1].ActiveSelf);
        Assert.False(vine.modelsByLevel[0].ActiveSelf);
        var machine = vine.GetComponent<VineMachineInputPlace>()!;
        var look = vine.modelsByLevel[1].GetComponent<Core.Animations.EquipmentAnimationController>()!.CurrentType;
        // The machine may be working or idle at this moment, so the expected animation is read
        // from its state. The newly shown model must match it.
        Assert.Equal(machine.InProduction ? Core.Animations.EquipmentAnimations.Active : Core.Animations.EquipmentAnimations.Idle, look);
        Assert.Contains(rt.Scene.FindAll<ParticleEffect>(), p => p.Name.StartsWith("Upgrade burst", StringComparison.Ordinal));

        var close = shown.Transform.FindChild("Close")!.GetComponent<UiRect>()!;
        Tap(rt, Centre(close));
        Assert.Null(rt.Scene.FindFirst<UpgradeEquipmentPopup>());
        // Runs on after closing so that an error logged late by the upgrade or the popup still
        // fails the test.
        rt.RunSeconds(3f);
        Assert.Empty(log.Errors);
    }
}

public class PlantUiClickTests
{
    /// <summary>
    /// Both points are midway across the 1280 x 720 screen: 40 down lies on the top bar, 400 down
    /// lies over the plant.
    /// </summary>
    [Theory]
    [InlineData(640f, 40f, true)]
    [InlineData(640f, 400f, false)]
    public void The_click_checker_beside_the_canvas_ray_caster_knows_the_top_bar(float x, float y, bool overUi)
    {
        var (rt, log) = PlantRun.Load();
        rt.Run(2);
        var snapshot = new InputSnapshot { MousePosition = new System.Numerics.Vector2(x, y), LeftButton = true };
        rt.Input.Submit(snapshot);
        rt.Step(1f / 60f);

        Assert.Equal(overUi, Core.Input.UiClicksChecker.InstanceIn(rt).IsUiClicked());
        Assert.Empty(log.Errors);
    }
}

/*
 * Checks which popup the game screen shows and which machine the upgrade popup is bound to. Most
 * tests build the fixture, add machines, start it and then select machines directly, without taps.
 * Hiding a popup and closing it are kept apart: a hidden one can be opened again, a closed one is
 * destroyed.
 */
using System.Numerics;
using UI.Popups;

namespace Winery.Game.Tests.UI;

public class GameUITests
{
    [Fact]
    public void After_start_only_the_first_game_popup_is_shown_whatever_the_scene_said()
    {
        var f = new GameScreenFixture();
        var second = f.Fingers.AddImage("second-game-popup", 0, 100, 100, 100).SceneObject.AddComponent<GamePopup>();
        var rt = f.Runtime;
        // A second screen, listing a game popup before the fixture's, over popups the scene left shown.
        var ui = new global::UI.GameUI { popups = new List<BasePopup> { f.UpgradePopup, second, f.GamePopup }, equipmentSystem = f.Machines.System };
        // Switches the fixture's own screen off, so that only the new one decides what is shown.
        f.GameUI.SceneObject.SetActive(false);
        f.UpgradePopup.Enable();
        f.GamePopup.Enable();
        // Added after both popups were enabled, so hiding them is the work of the new screen's
        // start.
        rt.CreateObject("screen").AddComponent(ui);
        f.Machines.Start();
        rt.Step(1f / 60f);

        Assert.True(second.SceneObject.ActiveSelf);
        Assert.False(f.GamePopup.SceneObject.ActiveSelf);
        Assert.False(f.UpgradePopup.SceneObject.ActiveSelf);
        Assert.Same(second, ui.LastOpened);
    }

    [Fact]
    public void A_second_selection_rebinds_the_open_popup()
    {
        var f = new GameScreenFixture();
        var a = f.Machines.AddMachine("a", new Vector3(-3f, 0f, 0f));
        var b = f.Machines.AddMachine("b", new Vector3(3f, 0f, 0f), level: 2);
        f.Start();

        a.GetSelected();
        b.GetSelected();
        Assert.Equal("Level 2", f.LevelText.Text);
        f.UpgradePopup.TryUpgradeEquipment();
        // Only b went from 2 to 3; a stayed at 1, so the open popup had let go of a.
        Assert.Equal((1, 3), (a.CurrentLevel, b.CurrentLevel));
        Assert.Equal("Level 3", f.LevelText.Text);

        // b is at its maximum now: selecting it again leaves the popup bound to b and shown.
        b.GetSelected();
        Assert.Same(b, f.UpgradePopup.Equipment);
        Assert.Same(f.UpgradePopup, f.GameUI.LastOpened);
    }

    [Fact]
    public void Opening_an_unknown_state_shows_nothing_new_and_returns_the_last_popup()
    {
        var f = new GameScreenFixture().Start();
        // Asked to close the last one first, it does, but has nothing to open instead.
        Assert.Same(f.GamePopup, f.GameUI.OpenPopup((UiState)7, true));
        // The game popup was closed before the lookup failed, so no popup is left on the screen.
        Assert.Empty(f.Shown());
        Assert.Same(f.UpgradePopup, f.GameUI.OpenPopup(UiState.UpgradeEquipment, false));
        Assert.Equal(new[] { "upgrade-popup" }, f.Shown());
    }

    [Fact]
    public void A_toggled_off_popup_opens_again_and_a_closed_one_is_gone()
    {
        var f = new GameScreenFixture();
        var vine = f.Machines.AddMachine("vine", Vector3.Zero);
        f.Start();
        vine.GetSelected();
        f.UpgradePopup.Toggle(false);
        vine.GetSelected();
        Assert.True(f.UpgradePopup.SceneObject.ActiveSelf);

        int closed = 0;
        f.UpgradePopup.Closed += () => closed++;
        // Unlike Toggle(false), this destroys the popup, which the following step sees through.
        f.UpgradePopup.Close();
        f.Runtime.Step(1f / 60f);
        Assert.Equal(1, closed);
        // The fixture's field still refers to the object; the comparison is true because the popup
        // has been destroyed.
        Assert.True(f.UpgradePopup == null);
        // With the popup gone there is nothing to open, so selecting fails loudly, and the message
        // names the missing type.
        var e = Assert.Throws<InvalidOperationException>(() => vine.GetSelected());
        Assert.Contains("UpgradeEquipmentPopup", e.Message);
    }
}

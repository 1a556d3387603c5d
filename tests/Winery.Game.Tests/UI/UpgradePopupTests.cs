/*
 * Checks the upgrade popup in the loaded plant: what it reads, when its button goes off and when
 * "Upgraded!" appears. Tests open it by selecting a machine in code, then upgrade through the
 * button, the popup's method or the machine itself. Reads turns the open popup into one comparable
 * line, and UpgradedTexts counts the celebrations still alive. The last theory covers the names
 * made up for machines that have no display name.
 */
using UI.Popups;
using UI.TextPopups;
using Winery.Engine.Core;
using Winery.Engine.UI;
using Winery.Game.Tests.Plant;
using static Winery.Game.Tests.UI.PlantScreen;
using Machine = Core.Production.Equipments.Equipment;

namespace Winery.Game.Tests.UI;

public class UpgradePopupTests
{
    /// <summary>
    /// Single throws when the plant has no machine of that name or more than one.
    /// </summary>
    private static Machine MachineNamed(Runtime rt, string name) => rt.Scene.FindAll<Machine>().Single(e => e.Name == name);

    /// <summary>What the open popup reads: its title, level line and button, and whether the button can be pressed.</summary>
    private static string Reads(Runtime rt)
    {
        var popup = rt.Scene.FindFirst<UpgradeEquipmentPopup>()!;
        var button = popup.upgradeButton!;
        // The suffix comes from Interactable, not from the button's text, so the two are checked
        // separately.
        return $"{popup.machineNameText!.Text} | {popup.currentLevelText!.Text} {popup.maxLevelText!.Text} | {popup.upgradeButtonText!.Text}{(button.Interactable ? "" : " (off)")}";
    }

    // The shipped "+1" over the truck is a text popup too; only the upgrade's count here.
    private static int UpgradedTexts(Runtime rt) => rt.Scene.FindAll<TextPopup>().Count(SaysUpgraded);

    private static bool SaysUpgraded(TextPopup popup)
    {
        // A popup without a label counts as not celebrating instead of throwing.
        var label = popup.GetComponentInChildren<UiText>();
        return label != null && label.Text == "Upgraded!";
    }

    [Theory]
    [InlineData("VineMachine", "Vine press")]
    [InlineData("BottlingMachine", "Bottling machine")]
    [InlineData("PackingMachine", "Packing machine")]
    public void The_popup_names_the_machine_and_reads_its_level_out_of_the_maximum(string machine, string shown)
    {
        var (rt, log) = PlantRun.Load();
        rt.Run(2);
        MachineNamed(rt, machine).GetSelected();
        Assert.Equal($"{shown} | Level 1 / 3 | Upgrade", Reads(rt));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void At_the_maximum_the_button_reads_max_level_looks_disabled_and_a_press_neither_upgrades_nor_celebrates()
    {
        var (rt, log) = PlantRun.Load();
        rt.Run(2);
        var vine = MachineNamed(rt, "VineMachine");
        vine.GetSelected();
        Press(rt, "Upgrade");
        Assert.Equal("Vine press | Level 2 / 3 | Upgrade", Reads(rt));
        Assert.Equal(1, UpgradedTexts(rt));
        Press(rt, "Upgrade");
        Assert.Equal("Vine press | Level 3 / 3 | Max level (off)", Reads(rt));
        Assert.Equal(2, UpgradedTexts(rt));
        var button = Button(rt, "Upgrade");
        // The disabled look is the tint on the button's graphic, which is separate from it
        // ignoring presses.
        Assert.Equal(button.disabledColor, button.TargetGraphic!.Tint);

        Press(rt, "Upgrade");
        // Goes past the button that is switched off, so the limit must also hold for a direct
        // call.
        rt.Scene.FindFirst<UpgradeEquipmentPopup>()!.TryUpgradeEquipment();
        rt.Step(1f / 60f);
        Assert.Equal(3, vine.CurrentLevel);
        Assert.Equal("Vine press | Level 3 / 3 | Max level (off)", Reads(rt));
        Assert.Equal(2, UpgradedTexts(rt));
        // Three seconds outlast both texts, so the count drops from 2 to 0.
        rt.RunSeconds(3f);
        Assert.Equal(0, UpgradedTexts(rt));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Upgraded_follows_an_upgrade_of_the_shown_machine_however_it_came_and_nothing_else()
    {
        var (rt, log) = PlantRun.Load();
        rt.Run(2);
        var vine = MachineNamed(rt, "VineMachine");
        var bottling = MachineNamed(rt, "BottlingMachine");
        vine.GetSelected();
        // Not from the button: the popup hears the machine itself.
        vine.TryUpgrade();
        Assert.Equal(1, UpgradedTexts(rt));
        Assert.Equal("Vine press | Level 2 / 3 | Upgrade", Reads(rt));

        // Bound to another machine, the first one's upgrades are no longer the popup's.
        bottling.GetSelected();
        vine.TryUpgrade();
        // Still the text of the first upgrade; the vine machine's second one adds none.
        Assert.Equal(1, UpgradedTexts(rt));
        Assert.Equal("Bottling machine | Level 1 / 3 | Upgrade", Reads(rt));

        // A hidden popup celebrates nothing; shown again, it reads the level it missed.
        Press(rt, "Close");
        bottling.TryUpgrade();
        Assert.Equal(1, UpgradedTexts(rt));
        bottling.GetSelected();
        Assert.Equal("Bottling machine | Level 2 / 3 | Upgrade", Reads(rt));
        bottling.TryUpgrade();
        // One text from the vine machine's first upgrade, still alive, and one from this upgrade.
        // The bottling machine's hidden upgrade to level 2 left none.
        Assert.Equal(2, UpgradedTexts(rt));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Dashes and underscores become spaces, a capital after a lowercase letter starts a new
    /// lowercase word, and the first letter is raised. In "CO2Tank" the later capitals follow a
    /// capital and a digit, so nothing is split.
    /// </summary>
    [Theory]
    [InlineData("VineMachine", "Vine machine")]
    [InlineData("vine-machine", "Vine machine")]
    [InlineData("packing_line 2", "Packing line 2")]
    [InlineData("Truck", "Truck")]
    [InlineData("CO2Tank", "CO2Tank")]
    public void A_machine_without_a_display_name_is_called_by_its_object_s_name_made_readable(string objectName, string shown)
    {
        Assert.Equal(shown, MachineName.Readable(objectName));
    }
}

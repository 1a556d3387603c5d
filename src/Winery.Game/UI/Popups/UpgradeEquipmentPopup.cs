using System.Globalization;
using Core.Production.Equipments;
using UI.TextPopups;
using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace UI.Popups;

/// <summary>
/// Shows a machine's level and upgrades it by one level when its button is pressed. The parts
/// beyond the level label are optional, so a bare popup still works: the machine's name, its
/// maximum level beside the level ("/ 3"), the button's text and state (at the maximum it reads
/// "Max level" and cannot be pressed), and the text popup that celebrates an upgrade. That text
/// follows the machine's own upgrade event, so it shows only when a level was really gained.
/// </summary>
public sealed class UpgradeEquipmentPopup : CustomPopup
{
    public const string LevelFormat = "Level {0}";

    [SceneField] public UiText? currentLevelText;

    /// <summary>Shows the highest level, filled into <see cref="maxLevelFormat"/>.</summary>
    [SceneField] public UiText? maxLevelText;

    [SceneField] public string maxLevelFormat = "/ {0}";

    /// <summary>Shows the bound machine's name (<see cref="MachineName"/>).</summary>
    [SceneField] public UiText? machineNameText;

    /// <summary>The upgrade button: it cannot be pressed once the machine is at its maximum.</summary>
    [SceneField] public UiButton? upgradeButton;

    [SceneField] public UiText? upgradeButtonText;

    [SceneField] public string upgradeLabel = "Upgrade";

    [SceneField] public string maxLevelLabel = "Max level";

    /// <summary>Spawns the text popup after each upgrade of the bound machine.</summary>
    [SceneField] public TextPopupSpawner? upgradedTextSpawner;

    private Equipment? equipment;

    // The machine whose upgrades this popup hears; only while it is shown.
    private Equipment? listened;

    /// <summary>The machine the button upgrades now.</summary>
    public Equipment? Equipment => equipment;

    public void Initialize(Equipment equipment)
    {
        this.equipment = equipment;
        if (IsActiveAndEnabled) Listen(equipment);
        UpdateLevelText();
    }

    /// <summary>Bound to the popup's upgrade button. At the maximum level a press changes nothing and the popup stays.</summary>
    public void TryUpgradeEquipment()
    {
        if (equipment == null) throw new InvalidOperationException($"UpgradeEquipmentPopup '{Name}' was pressed with no machine bound to it.");
        if (equipment.TryUpgrade()) UpdateLevelText();
    }

    protected override void OnEnabled()
    {
        if (equipment != null) Listen(equipment);
    }

    protected override void OnDisabled() => Listen(null);

    private void Listen(Equipment? machine)
    {
        // Raw references: a machine destroyed since must still be let go of.
        if ((object?)listened == machine) return;
        if ((object?)listened is not null) listened.Upgraded -= OnUpgraded;
        listened = machine;
        if (listened != null) listened.Upgraded += OnUpgraded;
    }

    private void OnUpgraded(Equipment upgraded)
    {
        UpdateLevelText();
        if (upgradedTextSpawner != null) upgradedTextSpawner.SpawnTextPopup();
    }

    private void UpdateLevelText()
    {
        var label = currentLevelText.Required(this, nameof(currentLevelText));
        var machine = equipment!;
        label.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, machine.CurrentLevel);
        if (maxLevelText != null) maxLevelText.Text = string.Format(CultureInfo.InvariantCulture, maxLevelFormat, machine.maxLevel);
        if (machineNameText != null) machineNameText.Text = MachineName.Of(machine);
        bool atMax = machine.ReachedMaxLevel();
        if (upgradeButton != null) upgradeButton.Interactable = !atMax;
        if (upgradeButtonText != null) upgradeButtonText.Text = atMax ? maxLevelLabel : upgradeLabel;
    }
}

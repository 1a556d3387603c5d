using System.Globalization;
using Core.Production.Equipments;
using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace UI.Popups;

/// <summary>Shows a machine's level and upgrades it by one level when its button is pressed.</summary>
public sealed class UpgradeEquipmentPopup : CustomPopup
{
    public const string LevelFormat = "Level {0}";

    [SceneField] public UiText? currentLevelText;

    private Equipment? equipment;

    /// <summary>The machine the button upgrades now.</summary>
    public Equipment? Equipment => equipment;

    public void Initialize(Equipment equipment)
    {
        this.equipment = equipment;
        UpdateLevelText();
    }

    /// <summary>Bound to the popup's upgrade button. At the maximum level a press changes nothing and the popup stays.</summary>
    public void TryUpgradeEquipment()
    {
        if (equipment == null) throw new InvalidOperationException($"UpgradeEquipmentPopup '{Name}' was pressed with no machine bound to it.");
        if (equipment.TryUpgrade()) UpdateLevelText();
    }

    private void UpdateLevelText()
    {
        var label = currentLevelText.Required(this, nameof(currentLevelText));
        label.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, equipment!.CurrentLevel);
    }
}

using Core.Production.Equipments;
using UI.Popups;
using Utils.Extensions;
using Winery.Engine.Core;

namespace UI;

/// <summary>
/// The game screen: owns the popups, starts with only the main game popup shown, and opens the
/// upgrade popup over it for a selected machine that can still be upgraded.
/// </summary>
public sealed class GameUI : Component
{
    [SceneField] public List<BasePopup> popups = new();
    [SceneField] public EquipmentSystem? equipmentSystem;

    private BasePopup? lastOpened;

    /// <summary>The popup most recently opened; null before the first frame.</summary>
    public BasePopup? LastOpened => lastOpened;

    protected override void OnCreated()
    {
        // Whatever the scene says, every popup starts hidden.
        for (int i = 0; i < popups.Count; i++) popups[i].Disable();
    }

    protected override void OnEnabled() => Relay.EquipmentSelected += OnEquipmentSelectedTryOpenUpgradePopup;

    protected override void OnDisabled()
    {
        if (equipmentSystem != null) equipmentSystem.EquipmentSelected -= OnEquipmentSelectedTryOpenUpgradePopup;
    }

    protected override void OnStarted() => OpenPopup(UiState.Game, false);

    /// <summary>Shows the popup of <paramref name="state"/>, optionally hiding the last one first; returns the popup now last opened.</summary>
    public BasePopup? OpenPopup(UiState state, bool shouldCloseOpened)
    {
        if (lastOpened != null && shouldCloseOpened) lastOpened.Disable();
        switch (state)
        {
            case UiState.UpgradeEquipment:
                lastOpened = GetPopupByType<UpgradeEquipmentPopup>().Enable();
                break;
            case UiState.Game:
                lastOpened = GetPopupByType<GamePopup>().Enable();
                break;
        }
        return lastOpened;
    }

    private EquipmentSystem Relay =>
        equipmentSystem.Required(this, nameof(equipmentSystem));

    private BasePopup GetPopupByType<T>() where T : BasePopup
    {
        for (int i = 0; i < popups.Count; i++)
            if (popups[i] != null && popups[i] is T) return popups[i];
        throw new InvalidOperationException($"GameUI on '{Name}': popups has no {typeof(T).Name}.");
    }

    private void OnEquipmentSelectedTryOpenUpgradePopup(Equipment equipment)
    {
        if (equipment.ReachedMaxLevel()) return;
        var popup = OpenPopup(UiState.UpgradeEquipment, false);
        popup!.GetComponent<UpgradeEquipmentPopup>()!.Initialize(equipment);
    }
}

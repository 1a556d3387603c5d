using Winery.Engine.Core;

namespace Core.Production.Equipments;

/// <summary>
/// Relays every listed machine's upgrades and selections through one pair of events, so the game
/// screen and the upgrade effect subscribe once instead of once per machine.
/// </summary>
public sealed class EquipmentSystem : Component
{
    [SceneField] public List<Equipment> equipmentList = new();

    public event Action<Equipment>? EquipmentUpgraded;

    public event Action<Equipment>? EquipmentSelected;

    protected override void OnEnabled()
    {
        for (int i = 0; i < equipmentList.Count; i++)
        {
            var equipment = equipmentList[i];
            equipment.Upgraded += PassEquipmentUpgradedEvent;
            equipment.Selected += PassEquipmentSelectedEvent;
        }
    }

    protected override void OnDisabled()
    {
        for (int i = 0; i < equipmentList.Count; i++)
        {
            var equipment = equipmentList[i];
            // A machine destroyed before the system goes away has no events left to leave.
            if (equipment == null) continue;
            equipment.Upgraded -= PassEquipmentUpgradedEvent;
            equipment.Selected -= PassEquipmentSelectedEvent;
        }
    }

    private void PassEquipmentUpgradedEvent(Equipment equipment) => EquipmentUpgraded?.Invoke(equipment);

    private void PassEquipmentSelectedEvent(Equipment equipment) => EquipmentSelected?.Invoke(equipment);

    // Kept for designers who rebuild the list from the scene by hand.
    internal void FindAllEquipment()
    {
        equipmentList.Clear();
        Runtime.Scene.FindAll(equipmentList);
    }
}

using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Core.Production.Equipments;

/// <summary>A collider's link to the machine it belongs to: its own object's or the nearest ancestor's, found at the first click.</summary>
public sealed class EquipmentSelectTrigger : Component
{
    private Equipment? equipment;

    public void OnClicked()
    {
        if (equipment == null) equipment = GetComponentInParent<Equipment>();
        if (equipment == null)
        {
            // A trigger placed outside any machine is a scene mistake; say so instead of failing the tap.
            Log.Error($"EquipmentSelectTrigger on '{Name}' is not under a machine; the tap selects nothing.");
            return;
        }
        equipment.GetSelected();
    }
}

using System.Numerics;
using Core.Input;
using Utils.Extensions;
using Winery.Engine.Core;

namespace Core.Production.Equipments;

/// <summary>Selects the machine under a tap: the nearest collider on the mask's layers, if it is a machine's select trigger.</summary>
public sealed class EquipmentSelector : Component
{
    [SceneField] public int equipmentMask;
    [SceneField] public InputService? inputService;

    public const float MaxRaycastDistance = 5000f;

    protected override void OnEnabled() => Service.FingerTapped += TrySelectEquipmentOnFingerTap;

    protected override void OnDisabled()
    {
        if (inputService != null) inputService.FingerTapped -= TrySelectEquipmentOnFingerTap;
    }

    private InputService Service =>
        inputService.Required(this, nameof(inputService));

    private void TrySelectEquipmentOnFingerTap(Vector2 screenPosition)
    {
        var ray = Service.ScreenPointToRay(screenPosition);
        if (!Runtime.Physics.Raycast(ray, out var hit, MaxRaycastDistance, equipmentMask)) return;
        // Only the nearest collider counts: a wall in front of a machine hides it.
        var trigger = hit.Collider.GetComponent<EquipmentSelectTrigger>();
        if (trigger != null) trigger.OnClicked();
    }
}

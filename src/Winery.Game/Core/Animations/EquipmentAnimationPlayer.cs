using Core.Production.Equipments;
using Core.Production.InputPlaces;
using Winery.Engine.Core;

namespace Core.Animations;

/// <summary>
/// Switches every shown animator of one machine between working and waiting together. It knows
/// the animators of all level models and addresses only those shown now, so after an upgrade the
/// new model's animators are the ones it drives.
/// </summary>
public abstract class EquipmentAnimationPlayer : Component
{
    [SceneField] public List<EquipmentAnimationController> equipmentAnimators = new();
    [SceneField] public Equipment? equipment;
    [SceneField] public ProductionInputPlace? inputPlace;

    public Equipment Equipment => equipment!;

    public ProductionInputPlace InputPlace => inputPlace!;

    // Hidden level models have not been created yet; initialize their animators now.
    protected override void OnCreated()
    {
        for (int i = 0; i < equipmentAnimators.Count; i++) equipmentAnimators[i].TryInitialize();
    }

    public void SetActive() => SwitchShown(EquipmentAnimations.Active);

    public void SetIdle() => SwitchShown(EquipmentAnimations.Idle);

    public void UpdateState(bool shouldSetActive)
    {
        if (shouldSetActive) SetActive();
        else SetIdle();
    }

    private void SwitchShown(EquipmentAnimations look)
    {
        for (int i = 0; i < equipmentAnimators.Count; i++)
        {
            var controller = equipmentAnimators[i];
            if (IsShown(controller)) controller.SwitchAnimation(look);
        }
    }

    private static bool IsShown(EquipmentAnimationController controller) =>
        controller != null && controller.Enabled && controller.SceneObject.ActiveInHierarchy;
}

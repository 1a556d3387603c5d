using Core.Production.Equipments;

namespace Core.Animations;

/// <summary>A machine that works while its input place runs production.</summary>
public sealed class EquipmentAnimationPlayerOnProduction : EquipmentAnimationPlayer
{
    protected override void OnEnabled()
    {
        Equipment.Upgraded += OnEquipmentUpgraded;
        InputPlace.ProductionStarted += OnStartedProduction;
        InputPlace.ProductionStopped += OnStoppedProduction;
    }

    protected override void OnDisabled()
    {
        Equipment.Upgraded -= OnEquipmentUpgraded;
        InputPlace.ProductionStarted -= OnStartedProduction;
        InputPlace.ProductionStopped -= OnStoppedProduction;
    }

    private void OnStartedProduction() => SetActive();

    private void OnStoppedProduction() => SetIdle();

    // The upgrade has already shown the new model; its animators take over the current look.
    private void OnEquipmentUpgraded(Equipment upgraded)
    {
        if (InputPlace.InProduction) SetActive();
        else SetIdle();
    }
}

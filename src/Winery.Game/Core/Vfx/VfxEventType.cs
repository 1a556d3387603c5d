namespace Core.Vfx;

/// <summary>The game events that have an effect of their own.</summary>
public enum VfxEventType
{
    EquipmentUpgraded = 0,
}

namespace Core.Animations;

/// <summary>A machine's looks: waiting (<see cref="Idle"/>) or working (<see cref="Active"/>).</summary>
public enum EquipmentAnimations
{
    None = 0,
    Idle = 1,
    Active = 2,
}

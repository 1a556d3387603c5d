namespace Core.Animations;

/// <summary>A line machine's animation: working while at least one conveyor line uses it.</summary>
public sealed class ConveyorEquipmentAnimationPlayer : EquipmentAnimationPlayer
{
    private int activeConveyorCount;

    public void AddUsage()
    {
        if (activeConveyorCount++ == 0) SetActive();
    }

    public void RemoveUsage()
    {
        if (--activeConveyorCount == 0) SetIdle();
    }
}

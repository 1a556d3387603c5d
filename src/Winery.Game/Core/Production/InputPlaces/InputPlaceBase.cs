using System.Numerics;
using Core.Production.Items;
using Winery.Engine.Core;

namespace Core.Production.InputPlaces;

/// <summary>
/// Where an item is delivered. Every input place has an output takeaway, whose place reservations
/// it takes and releases for the workers and lines that bring it items.
/// </summary>
public abstract class InputPlaceBase : Component
{
    [SceneField(Required = true)] public Transform approachPositionTransform = null!;
    [SceneField(Required = true)] public ProductionTakeawayBase takeaway = null!;

    protected ProductionTakeawayBase Takeaway => takeaway;

    /// <summary>The world position where a worker stands to hand an item over.</summary>
    public Vector3 GetApproachPosition => approachPositionTransform.Position;

    public abstract bool CanReceiveItem();

    public abstract void AddItem(Item item);

    public void LockPlaceInTakeaway() => takeaway.LockedPlaceCount++;

    public void UnlockPlaceInTakeaway() => takeaway.LockedPlaceCount--;
}

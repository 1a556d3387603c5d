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

    /// <summary>Places this input place holds in its takeaway now: one per item a worker is bringing, and whatever its own work keeps (a line's riding items).</summary>
    protected int PlacesHeld { get; private set; }

    /// <summary>The world position where a worker stands to hand an item over.</summary>
    public Vector3 GetApproachPosition => approachPositionTransform.Position;

    public abstract bool CanReceiveItem();

    public abstract void AddItem(Item item);

    /// <summary>
    /// Whether an item brought now would be taken in rather than refused, asked by a worker that has
    /// released its own reservation already. By default: when the takeaway, which gets the item, has room.
    /// </summary>
    public virtual bool CanTakeDelivery() => takeaway.HasFreeItemPlaces();

    /// <summary>
    /// Whether a worker may set off with an item for this place now and reserve its place. Workers
    /// choose a job before anything is reserved, so two of them may come for one last free place;
    /// the one that picks up second is told no here and leaves the item where it is.
    /// </summary>
    public virtual bool CanReserveDelivery() => CanTakeDelivery();

    public void LockPlaceInTakeaway()
    {
        takeaway.LockedPlaceCount++;
        PlacesHeld++;
    }

    public void UnlockPlaceInTakeaway()
    {
        takeaway.LockedPlaceCount--;
        PlacesHeld--;
    }

    protected override void OnEnabled() => ProductionRegistry.Of(Runtime).Add(this);

    protected override void OnDisabled() => ProductionRegistry.Of(Runtime).Remove(this);
}

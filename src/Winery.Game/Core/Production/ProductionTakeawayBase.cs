using System.Numerics;
using Core.Production.Items;
using Winery.Engine.Core;

namespace Core.Production;

/// <summary>
/// A place where items wait to be taken. The two counters are the reservations between workers
/// and input places: claimed items (<see cref="LockedItemCount"/>) are hidden from other workers,
/// and places promised to items on their way (<see cref="LockedPlaceCount"/>) are not free.
/// </summary>
public abstract class ProductionTakeawayBase : Component
{
    [SceneField(Required = true)] public Transform takeawayPosition = null!;

    public int LockedPlaceCount { get; set; }

    public int LockedItemCount { get; set; }

    public abstract bool HasItems();

    public abstract Item? GetClosestItem(Vector3 relativePosition);

    public abstract bool HasFreeItemPlaces();

    public abstract void AddItem(Item item);

    public virtual void RemoveItem(Item item)
    {
    }

    public Vector3 GetTakeawayPosition() => takeawayPosition.Position;

    protected override void OnEnabled() => ProductionRegistry.Of(Runtime).Add(this);

    protected override void OnDisabled() => ProductionRegistry.Of(Runtime).Remove(this);
}

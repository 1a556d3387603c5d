using Core.Production.Items;
using Utils.Extensions;
using Winery.Engine.Core;

namespace Core.Production.InputPlaces;

/// <summary>Carries one item along a conveyor path; its collider tells the end trigger it has arrived.</summary>
public sealed class ItemHolderOnLine : Component
{
    [SceneField(Required = true)] public Transform parent = null!;

    public Item? Item { get; private set; }

    public float DistanceTravelled { get; set; }

    /// <summary>Whether the line keeps a place in its takeaway for this holder's item (it keeps one only where there was one to keep).</summary>
    public bool HoldsPlace { get; internal set; }

    public event Action<ItemHolderOnLine>? ReachedLineEnd;

    public void PutItem(Item item)
    {
        item.Transform.SetParent(parent, true);
        item.Transform.ResetLocal();
        Item = item;
    }

    /// <summary>Detaches the carried item to the scene root, keeping its world pose.</summary>
    public void RemoveItem()
    {
        if (Item != null) Item.Transform.SetParent(null, true);
        Item = null;
    }

    public void TriggerReachedLineEnd() => ReachedLineEnd?.Invoke(this);
}

/*
 * Keeps items in two records that AddItem and RemoveItem change together: the places and a list in
 * arrival order. Answers about stock and room subtract the reservations in LockedItemCount and
 * LockedPlaceCount. Free places are counted afresh each time, so a place filled from elsewhere
 * counts at once.
 */
using System.Numerics;
using Core.Production.Items;
using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Core.Production;

/// <summary>A shelf: an ordered list of item places, filled in list order.</summary>
public sealed class DefaultTakeaway : ProductionTakeawayBase
{
    [SceneField] public List<ItemPlace> itemPlaces = new();

    private List<Item> items = new();

    /// <summary>The items on the shelf, in the order they were added.</summary>
    public IReadOnlyList<Item> Items => items;

    protected override void OnCreated() => items = new List<Item>();

    public override bool HasItems() => items.Count > LockedItemCount;

    public override Item? GetClosestItem(Vector3 relativePosition) => items.GetClosestByPosition(relativePosition);

    /// <summary>
    /// With three free places and three locked, the answer is no.
    /// </summary>
    public override bool HasFreeItemPlaces() => CountFreePlaces() - LockedPlaceCount > 0;

    public override void AddItem(Item item)
    {
        // Reserved places count as taken here, so a caller holding one must release it first, as
        // ConveyorInputPlace does in TryHandOver.
        if (HasFreeItemPlaces())
        {
            GetFirstFreeItemPlace()!.PutItem(item);
            items.Add(item);
            return;
        }
        Log.Info("itemPlaces.Count = " + itemPlaces.Count);
        Log.Info("FreeItemPlaces: " + CountFreePlaces());
    }

    public override void RemoveItem(Item item)
    {
        // The item must lie in one of these places, otherwise the lookup gives null and this
        // throws.
        GetItemPlaceByItem(item)!.RemoveItem();
        items.Remove(item);
    }

    public ItemPlace? GetFirstFreeItemPlace()
    {
        for (int i = 0; i < itemPlaces.Count; i++)
            if (itemPlaces[i].IsFree) return itemPlaces[i];
        return null;
    }

    public ItemPlace? GetItemPlaceByItem(Item item)
    {
        for (int i = 0; i < itemPlaces.Count; i++)
            if (itemPlaces[i].Item == item) return itemPlaces[i];
        return null;
    }

    private int CountFreePlaces()
    {
        int free = 0;
        for (int i = 0; i < itemPlaces.Count; i++)
            if (itemPlaces[i].IsFree) free++;
        return free;
    }
}

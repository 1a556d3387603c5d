using Utils.Extensions;
using Winery.Engine.Core;

namespace Core.Production.Items;

/// <summary>A slot that holds at most one item, snapped onto the slot's own transform.</summary>
public sealed class ItemPlace : Component
{
    public Item? Item { get; private set; }

    /// <summary>Free when empty or when the held item has been destroyed elsewhere.</summary>
    public bool IsFree => Item == null;

    /// <summary>Holds <paramref name="item"/>; callers ask <see cref="IsFree"/> first (an occupied place just forgets its old item).</summary>
    public void PutItem(Item item)
    {
        item.Transform.SetParent(Transform, true);
        item.Transform.ResetLocal();
        Item = item;
    }

    /// <summary>Detaches <paramref name="item"/> to the scene root and forgets the held one, whichever it was.</summary>
    public void RemoveItem(Item item)
    {
        item.Transform.SetParent(null, true);
        Item = null;
    }

    /// <summary>Detaches the held item to the scene root and returns it.</summary>
    public Item RemoveItem()
    {
        var item = Item!;
        item.Transform.SetParent(null, true);
        Item = null;
        return item;
    }
}

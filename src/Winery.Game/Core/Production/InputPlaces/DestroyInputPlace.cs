using Core.Production.Items;

namespace Core.Production.InputPlaces;

/// <summary>A sink: whatever arrives is destroyed.</summary>
public sealed class DestroyInputPlace : InputPlaceBase
{
    /// <summary>Raised with this place and the item after an item arrived (its destruction is already asked for).</summary>
    public event Action<DestroyInputPlace, Item>? ItemReceived;

    public override bool CanReceiveItem() => true;

    public override bool CanTakeDelivery() => true;

    public override void AddItem(Item item)
    {
        // Destroyed first: a listener that fails cannot keep an item in the plant.
        Destroy(item.SceneObject);
        ItemReceived?.Invoke(this, item);
    }
}

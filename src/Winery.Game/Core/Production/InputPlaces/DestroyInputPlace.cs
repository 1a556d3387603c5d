using Core.Production.Items;

namespace Core.Production.InputPlaces;

/// <summary>A sink: whatever arrives is destroyed.</summary>
public sealed class DestroyInputPlace : InputPlaceBase
{
    public override bool CanReceiveItem() => true;

    public override void AddItem(Item item) => Destroy(item.SceneObject);
}

using Core.Production.Items;

namespace Core.Production.InputPlaces;

/// <summary>Passes what it receives straight on to its output takeaway.</summary>
public sealed class RedirectInputPlace : InputPlaceBase
{
    public override bool CanReceiveItem() => takeaway.HasFreeItemPlaces();

    public override void AddItem(Item item) => takeaway.AddItem(item);
}

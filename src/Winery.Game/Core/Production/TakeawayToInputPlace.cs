using System.Numerics;
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine.Core;

namespace Core.Production;

/// <summary>A takeaway that holds nothing and forwards every item it is given to an input place.</summary>
public sealed class TakeawayToInputPlace : ProductionTakeawayBase
{
    [SceneField] public InputPlaceBase inputPlace = null!;

    public override bool HasItems() => false;

    public override Item? GetClosestItem(Vector3 relativePosition) => null;

    public override bool HasFreeItemPlaces() => inputPlace.CanReceiveItem();

    public override void AddItem(Item item) => inputPlace.AddItem(item);
}

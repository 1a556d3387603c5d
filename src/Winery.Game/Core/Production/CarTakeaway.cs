using System.Numerics;
using Core.Production.Items;
using Winery.Engine.Core;

namespace Core.Production;

/// <summary>An endless source: every pick-up makes a new item; it accepts nothing.</summary>
public sealed class CarTakeaway : ProductionTakeawayBase
{
    [SceneField(Required = true)] public Item itemTemplate = null!;

    public override bool HasItems() => true;

    public override Item? GetClosestItem(Vector3 relativePosition) => Clone(itemTemplate, Vector3.Zero, Quaternion.Identity);

    public override bool HasFreeItemPlaces() => false;

    public override void AddItem(Item item)
    {
    }
}

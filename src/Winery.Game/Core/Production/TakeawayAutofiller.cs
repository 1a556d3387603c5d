using Core.Production.Items;
using Winery.Engine.Core;

namespace Core.Production;

/// <summary>Stocks a shelf with new items before the first frame.</summary>
public sealed class TakeawayAutofiller : Component
{
    [SceneField(Required = true)] public DefaultTakeaway takeaway = null!;
    [SceneField(Required = true)] public Item itemTemplate = null!;
    [SceneField] public int countToFill;

    protected override void OnStarted()
    {
        for (int i = 0; i < countToFill; i++) takeaway.AddItem(Clone(itemTemplate));
    }
}

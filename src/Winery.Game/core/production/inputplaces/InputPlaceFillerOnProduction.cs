using Core.Production.Items;
using Winery.Engine;

namespace Core.Production.InputPlaces;

/// <summary>Puts one new item into its input place at the end of every production run.</summary>
public sealed class InputPlaceFillerOnProduction : Component
{
    [SceneField] public Item itemTemplate = null!;
    [SceneField] public InputPlaceBase inputPlace = null!;
    [SceneField] public ProductionInputPlace productionInputPlace = null!;

    protected override void OnEnabled() => productionInputPlace.ProductionStopped += FillInputPlace;

    protected override void OnDisabled() => productionInputPlace.ProductionStopped -= FillInputPlace;

    public void FillInputPlace()
    {
        var item = Clone(itemTemplate);
        inputPlace.AddItem(item);
        Log.Info("Filled: " + item);
    }
}

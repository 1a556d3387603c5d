/*
 * Runs off the ProductionStopped event, listening only while enabled, and gives inputPlace a fresh
 * clone each time so itemTemplate itself is never handed over.
 */
using Core.Production.Items;
using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Core.Production.InputPlaces;

/// <summary>Puts one new item into its input place at the end of every production run.</summary>
public sealed class InputPlaceFillerOnProduction : Component
{
    [SceneField(Required = true)] public Item itemTemplate = null!;
    [SceneField(Required = true)] public InputPlaceBase inputPlace = null!;
    [SceneField(Required = true)] public ProductionInputPlace productionInputPlace = null!;

    protected override void OnEnabled() => productionInputPlace.ProductionStopped += FillInputPlace;

    protected override void OnDisabled() => productionInputPlace.ProductionStopped -= FillInputPlace;

    public void FillInputPlace()
    {
        var item = Clone(itemTemplate);
        // VineMachineInputPlace raises the event after clearing its grape box flag, so a box added
        // to that same machine here counts towards its next run.
        inputPlace.AddItem(item);
        Log.Info("Filled: " + item);
    }
}

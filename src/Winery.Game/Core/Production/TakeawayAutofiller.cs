using Core.Production.Items;
using Winery.Engine.Core;
using Winery.Engine.Data;

namespace Core.Production;

/// <summary>Stocks a shelf with new items before the first frame.</summary>
public sealed class TakeawayAutofiller : Component, ISceneDataValidation
{
    [SceneField(Required = true)] public DefaultTakeaway takeaway = null!;
    [SceneField(Required = true, Clones = true)] public Item itemTemplate = null!;
    [SceneField] public int countToFill;

    protected override void OnStarted()
    {
        for (int i = 0; i < countToFill; i++) takeaway.AddItem(Clone(itemTemplate));
    }

    // A shelf takes no more items than it has places: the rest would be made only to lie on the floor.
    void ISceneDataValidation.ValidateSceneData(ICollection<string> problems)
    {
        if (takeaway == null) return;
        int places = takeaway.itemPlaces.Count;
        if (countToFill < 0 || countToFill > places)
            problems.Add($"field 'countToFill' is {countToFill}; it is from 0 to the {places} item place{(places == 1 ? "" : "s")} of the shelf '{takeaway.SceneObject.Name}'.");
    }
}

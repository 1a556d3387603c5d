using Core.AI.Worker;
using Core.Production.InputPlaces;
using Winery.Engine.Core;

namespace Core.Production;

/// <summary>
/// The takeaways, input places and workers of one runtime that are in play (enabled on an active
/// object), in the order they came into play. They enter and leave it themselves as they are enabled
/// and disabled, so whatever must look at all of them now and then (the reservation audit) walks
/// these lists instead of searching the whole scene for each kind.
/// </summary>
public sealed class ProductionRegistry
{
    private readonly List<ProductionTakeawayBase> takeaways = new();
    private readonly List<InputPlaceBase> inputPlaces = new();
    private readonly List<Worker> workers = new();

    public static ProductionRegistry Of(Runtime runtime) => runtime.Shared<ProductionRegistry>();

    public IReadOnlyList<ProductionTakeawayBase> Takeaways => takeaways;

    public IReadOnlyList<InputPlaceBase> InputPlaces => inputPlaces;

    public IReadOnlyList<Worker> Workers => workers;

    /// <summary>Goes up whenever the list of takeaways changes, so that an index over it knows when to rebuild.</summary>
    public int TakeawaysVersion { get; private set; }

    internal void Add(ProductionTakeawayBase takeaway)
    {
        takeaways.Add(takeaway);
        TakeawaysVersion++;
    }

    internal void Remove(ProductionTakeawayBase takeaway)
    {
        if (takeaways.Remove(takeaway)) TakeawaysVersion++;
    }

    internal void Add(InputPlaceBase inputPlace) => inputPlaces.Add(inputPlace);

    internal void Remove(InputPlaceBase inputPlace) => inputPlaces.Remove(inputPlace);

    internal void Add(Worker worker) => workers.Add(worker);

    internal void Remove(Worker worker) => workers.Remove(worker);
}

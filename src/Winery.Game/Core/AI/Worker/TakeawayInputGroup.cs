using Core.Production;
using Core.Production.InputPlaces;
using Winery.Engine.Core;

namespace Core.AI.Worker;

/// <summary>One job of a worker: take from <see cref="TakeawayFrom"/>, bring to <see cref="InputPlace"/>.</summary>
public sealed class TakeawayInputGroup
{
    [SceneField] public ProductionTakeawayBase TakeawayFrom = null!;
    [SceneField] public InputPlaceBase InputPlace = null!;
}

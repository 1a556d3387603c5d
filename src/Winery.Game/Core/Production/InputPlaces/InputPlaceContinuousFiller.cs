using Core.Production.Items;
using Utils.Extensions;
using Winery.Engine.Core;

namespace Core.Production.InputPlaces;

/// <summary>
/// Once its machine has started for the first time, puts a new item into one of its input places
/// every <see cref="fillCooldown"/> seconds, for the rest of the scene's life.
/// </summary>
public sealed class InputPlaceContinuousFiller : Component
{
    [SceneField(Required = true)] public Item itemTemplate = null!;
    [SceneField(Required = true)] public List<InputPlaceBase> inputPlaces = new();
    [SceneField(Required = true)] public ProductionInputPlace productionInputPlace = null!;
    [SceneField] public float fillCooldown;

    private float currentFillCooldown;
    private bool fillEnabled;

    protected override void OnEnabled() => productionInputPlace.ProductionStarted += EnableFill;

    protected override void OnDisabled() => productionInputPlace.ProductionStarted -= EnableFill;

    protected override void Update()
    {
        if (!fillEnabled) return;
        currentFillCooldown -= Time.DeltaTime;
        if (currentFillCooldown <= 0f)
        {
            FillInputPlace();
            currentFillCooldown = fillCooldown;
        }
    }

    public void FillInputPlace()
    {
        var place = inputPlaces.GetRandom();
        if (place.CanReceiveItem()) place.AddItem(Clone(itemTemplate));
    }

    private void EnableFill() => fillEnabled = true;
}

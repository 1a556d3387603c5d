using Core.Production.Items;
using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.Particles;

namespace Core.Production.InputPlaces;

/// <summary>
/// The plant's timed machine. A delivered box of grapes is used up at once; the machine then
/// waits for a barrel on its barrel shelf, holds it for one production run and puts that same
/// barrel on its output shelf.
/// </summary>
public sealed class VineMachineInputPlace : ProductionInputPlace
{
    [SceneField(Required = true)] public DefaultTakeaway barrelTakeaway = null!;
    [SceneField] public Item? producedItem;
    [SceneField] public float totalProductionDuration = 1f;
    [SceneField(Required = true)] public Transform barrelProductionHolder = null!;
    [SceneField(Required = true)] public ParticleEffect productionVfx = null!;

    private float currentProductionTime;
    private bool hasGrapeBox;
    private Item? barrel;

    protected override void OnCreated() => productionVfx.Stop();

    /// <summary>Idle, no box yet, and a free unreserved place on the output shelf.</summary>
    public override bool CanReceiveItem() => !InProduction && takeaway.HasFreeItemPlaces() && !hasGrapeBox;

    public override void AddItem(Item item)
    {
        Destroy(item.SceneObject);
        hasGrapeBox = true;
    }

    /// <summary>How far the current run is, as elapsed time over the run's length (not clamped).</summary>
    public float GetProductionProgressNormalized() => currentProductionTime / totalProductionDuration;

    protected override void Update()
    {
        if (!InProduction)
        {
            if (!hasGrapeBox || !barrelTakeaway.HasItems()) return;
            StartProduction();
        }

        // The frame that starts a run already counts towards it.
        currentProductionTime += Time.DeltaTime;
        if (currentProductionTime >= totalProductionDuration) StopProduction();
    }

    private void StartProduction()
    {
        barrel = barrelTakeaway.GetClosestItem(Transform.Position);
        barrelTakeaway.RemoveItem(barrel!);
        barrel!.Transform.SetParent(barrelProductionHolder, true);
        barrel.Transform.ResetLocal();
        currentProductionTime = 0f;
        InProduction = true;
        productionVfx.Play();
        ProductionStats.Of(Runtime).ProductionRunStarted();
        TriggerProductionStarted();
    }

    private void StopProduction()
    {
        takeaway.AddItem(barrel!);
        barrel = null;
        InProduction = false;
        hasGrapeBox = false;
        productionVfx.Stop();
        TriggerProductionStopped();
    }
}

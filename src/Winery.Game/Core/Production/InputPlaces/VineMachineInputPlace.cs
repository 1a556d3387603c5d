using Core.Production.Items;
using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.Particles;

namespace Core.Production.InputPlaces;

/// <summary>
/// The plant's timed machine. A delivered box of grapes is used up at once; the machine then
/// waits for a barrel on its barrel shelf, holds it for one production run and puts that same
/// barrel on its output shelf. A run starts only while the output shelf has room; should the
/// shelf fill up during the run all the same, the finished barrel stays on the machine's holder
/// until there is room again, and no new run starts before it has gone.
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
    private Item? unshelvedBarrel;

    protected override void OnCreated() => productionVfx.Stop();

    /// <summary>Idle, no box yet, and a free unreserved place on the output shelf.</summary>
    public override bool CanReceiveItem() => !InProduction && takeaway.HasFreeItemPlaces() && !hasGrapeBox;

    /// <summary>A box is taken in whenever the machine has none: the run waits for a barrel and for room on its own.</summary>
    public override bool CanTakeDelivery() => !hasGrapeBox;

    /// <summary>
    /// Besides a machine without a box, a worker setting off with one needs nobody else bringing
    /// one (two workers may choose the idle machine before either has picked up) and room for the barrel.
    /// </summary>
    public override bool CanReserveDelivery() => !hasGrapeBox && PlacesHeld == 0 && takeaway.HasFreeItemPlaces();

    public override void AddItem(Item item)
    {
        Destroy(item.SceneObject);
        hasGrapeBox = true;
    }

    /// <summary>How far the current run is, as elapsed time over the run's length (not clamped).</summary>
    public float GetProductionProgressNormalized() => currentProductionTime / totalProductionDuration;

    /// <summary>The barrel on the holder: in a run, or finished and waiting for room on the output shelf.</summary>
    public Item? HeldBarrel => barrel != null ? barrel : unshelvedBarrel;

    protected override void Update()
    {
        if (unshelvedBarrel != null) TryShelveUnshelvedBarrel();
        if (!InProduction)
        {
            if (!hasGrapeBox || !barrelTakeaway.HasItems() || unshelvedBarrel != null || !takeaway.HasFreeItemPlaces()) return;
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
        var finished = barrel!;
        takeaway.AddItem(finished);
        // A shelf that refused it (its log lines say why) left it where it was.
        if (IsOnHolder(finished))
        {
            unshelvedBarrel = finished;
            ProductionStats.Of(Runtime).BarrelKept();
        }
        barrel = null;
        InProduction = false;
        hasGrapeBox = false;
        productionVfx.Stop();
        TriggerProductionStopped();
    }

    private void TryShelveUnshelvedBarrel()
    {
        if (!takeaway.HasFreeItemPlaces()) return;
        var waiting = unshelvedBarrel!;
        takeaway.AddItem(waiting);
        if (!IsOnHolder(waiting)) unshelvedBarrel = null;
    }

    private bool IsOnHolder(Item item) => item != null && item.Transform.Parent == barrelProductionHolder;
}

using Core.Production.Items;
using Winery.Engine.Core;

namespace Core.Production;

/// <summary>
/// Counts of what the plant did in one runtime, for the headless report and the soak checks:
/// items made and destroyed per kind, production runs, conversions and workers' deliveries, and
/// how often a crowded plant made someone hold on to an item instead of putting it down.
/// </summary>
public sealed class ProductionStats
{
    private static readonly int KindCount = Enum.GetValues<ItemType>().Length;

    private readonly long[] created = new long[KindCount];
    private readonly long[] destroyed = new long[KindCount];
    private long aliveTotal;

    public static ProductionStats Of(Runtime runtime) => runtime.Shared<ProductionStats>();

    public long ProductionRuns { get; private set; }

    public long Conversions { get; private set; }

    public long Deliveries { get; private set; }

    /// <summary>Pick-ups where the worker left the item, as the place it was for had no room left for it.</summary>
    public long PickUpsLeft { get; private set; }

    /// <summary>Hand-overs a worker had to wait for, holding the item, because the input place could not take it yet.</summary>
    public long HandOversWaited { get; private set; }

    /// <summary>Holders that waited at a line's end, holding their item, because the takeaway had no room.</summary>
    public long LineEndsWaited { get; private set; }

    /// <summary>Finished barrels the output shelf refused, kept on the machine until there was room.</summary>
    public long BarrelsKept { get; private set; }

    /// <summary>The most items alive at once so far.</summary>
    public long MaxAlive { get; private set; }

    public long Created(ItemType type) => created[(int)type];

    public long Destroyed(ItemType type) => destroyed[(int)type];

    public long Alive(ItemType type) => created[(int)type] - destroyed[(int)type];

    internal void ItemCreated(ItemType type)
    {
        created[(int)type]++;
        if (++aliveTotal > MaxAlive) MaxAlive = aliveTotal;
    }

    internal void ItemDestroyed(ItemType type)
    {
        destroyed[(int)type]++;
        aliveTotal--;
    }

    internal void ProductionRunStarted() => ProductionRuns++;

    internal void ItemConverted() => Conversions++;

    internal void ItemDelivered() => Deliveries++;

    internal void PickUpLeft() => PickUpsLeft++;

    internal void HandOverWaited() => HandOversWaited++;

    internal void LineEndWaited() => LineEndsWaited++;

    internal void BarrelKept() => BarrelsKept++;
}

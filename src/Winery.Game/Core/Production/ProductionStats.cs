using Core.Production.Items;
using Winery.Engine.Core;

namespace Core.Production;

/// <summary>
/// Counts of what the plant did in one runtime, for the headless report and the soak checks:
/// items made and destroyed per kind, production runs, conversions and workers' deliveries.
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
}

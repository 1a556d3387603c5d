using Core.Production.InputPlaces;
using Winery.Engine.Core;

namespace Core.Production;

/// <summary>
/// Checks that the takeaways' reservation counters are exactly the hand-overs in flight: a
/// takeaway's claimed items are the workers walking to it empty-handed, its reserved places the
/// items on their way to it (carried by a worker, or riding a line that delivers there, unless the
/// line found no room to keep for it). So a
/// takeaway with nothing on its way holds no reservation at all, and a counter that drifts by
/// one — a claim never released — shows up at the next check instead of starving a line hours
/// later. For soaks and tests, between frames. A check walks the workers and the input places
/// once each, counting what each has on its way into the takeaway it serves, then compares each
/// takeaway once: its cost grows with the plant, and it allocates nothing once its index is built.
/// </summary>
public sealed class ReservationAudit
{
    private readonly Runtime runtime;
    private readonly ProductionRegistry registry;
    private readonly Dictionary<ProductionTakeawayBase, int> slots = new(ReferenceEqualityComparer.Instance);
    private int slotsVersion = -1;
    private int[] claims = Array.Empty<int>();
    private int[] places = Array.Empty<int>();

    public ReservationAudit(Runtime runtime)
    {
        this.runtime = runtime;
        registry = ProductionRegistry.Of(runtime);
    }

    /// <summary>Takeaways checked, over all checks.</summary>
    public long TakeawaysChecked { get; private set; }

    /// <summary>Of those, the ones that had no hand-over in flight (and so had to hold no reservation).</summary>
    public long IdleTakeawaysChecked { get; private set; }

    /// <summary>Takeaways whose counters did not match what was in flight, over all checks.</summary>
    public long Mismatches { get; private set; }

    /// <summary>The first mismatch seen, in words; null while there was none.</summary>
    public string? FirstMismatch { get; private set; }

    /// <summary>Checks every takeaway in play now; returns the first mismatch of this check in words, or null.</summary>
    public string? Check()
    {
        var takeaways = registry.Takeaways;
        IndexTakeaways(takeaways);
        Array.Clear(claims, 0, takeaways.Count);
        Array.Clear(places, 0, takeaways.Count);

        var workers = registry.Workers;
        for (int i = 0; i < workers.Count; i++)
        {
            var w = workers[i];
            var job = w.CurrentTakeawayInputGroup;
            if (job == null) continue;
            if (w.Item == null) Add(claims, job.TakeawayFrom, 1);
            else Add(places, job.InputPlace.takeaway, 1);
        }
        var inputPlaces = registry.InputPlaces;
        for (int i = 0; i < inputPlaces.Count; i++)
            if (inputPlaces[i] is ConveyorInputPlace line) Add(places, line.takeaway, PlacesKept(line));

        string? first = null;
        for (int t = 0; t < takeaways.Count; t++)
        {
            var takeaway = takeaways[t];
            TakeawaysChecked++;
            if (claims[t] == 0 && places[t] == 0) IdleTakeawaysChecked++;
            if (claims[t] == takeaway.LockedItemCount && places[t] == takeaway.LockedPlaceCount) continue;
            Mismatches++;
            first ??= $"frame {runtime.Time.FrameCount}: {takeaway.SceneObject.Name} has {takeaway.LockedItemCount} claims for {claims[t]} workers walking to it "
                + $"and {takeaway.LockedPlaceCount} reserved places for {places[t]} items on their way";
            FirstMismatch ??= first;
        }
        return first;
    }

    private static int PlacesKept(ConveyorInputPlace line)
    {
        var holders = line.ItemHolders;
        int kept = 0;
        for (int i = 0; i < holders.Count; i++)
            if (holders[i].HoldsPlace) kept++;
        return kept;
    }

    // A takeaway out of play (disabled, destroyed) has no slot: what is on its way there is not checked, as it is not checked itself.
    private void Add(int[] counts, ProductionTakeawayBase takeaway, int n)
    {
        if ((object?)takeaway is not null && slots.TryGetValue(takeaway, out int slot)) counts[slot] += n;
    }

    private void IndexTakeaways(IReadOnlyList<ProductionTakeawayBase> takeaways)
    {
        if (slotsVersion == registry.TakeawaysVersion) return;
        slotsVersion = registry.TakeawaysVersion;
        slots.Clear();
        for (int i = 0; i < takeaways.Count; i++) slots[takeaways[i]] = i;
        if (claims.Length < takeaways.Count)
        {
            claims = new int[takeaways.Count * 2];
            places = new int[takeaways.Count * 2];
        }
    }
}

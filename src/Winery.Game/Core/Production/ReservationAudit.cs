using Core.AI.Worker;
using Core.Production.InputPlaces;
using Winery.Engine.Core;

namespace Core.Production;

/// <summary>
/// Checks that the takeaways' reservation counters are exactly the hand-overs in flight: a
/// takeaway's claimed items are the workers walking to it empty-handed, its reserved places the
/// items on their way to it (carried by a worker, or riding a line that delivers there). So a
/// takeaway with nothing on its way holds no reservation at all, and a counter that drifts by
/// one — a claim never released — shows up at the next check instead of starving a line hours
/// later. For soaks and tests; it walks the scene, so call it every so many frames, between frames.
/// </summary>
public sealed class ReservationAudit
{
    private readonly Runtime runtime;
    private readonly List<ProductionTakeawayBase> takeaways = new();
    private readonly List<Worker> workers = new();
    private readonly List<ConveyorInputPlace> lines = new();

    public ReservationAudit(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Takeaways checked, over all checks.</summary>
    public long TakeawaysChecked { get; private set; }

    /// <summary>Of those, the ones that had no hand-over in flight (and so had to hold no reservation).</summary>
    public long IdleTakeawaysChecked { get; private set; }

    /// <summary>Takeaways whose counters did not match what was in flight, over all checks.</summary>
    public long Mismatches { get; private set; }

    /// <summary>The first mismatch seen, in words; null while there was none.</summary>
    public string? FirstMismatch { get; private set; }

    /// <summary>Checks every takeaway of the scene now; returns the first mismatch of this check in words, or null.</summary>
    public string? Check()
    {
        var scene = runtime.Scene;
        scene.FindAll(takeaways);
        scene.FindAll(workers);
        scene.FindAll(lines);
        string? first = null;
        for (int t = 0; t < takeaways.Count; t++)
        {
            var takeaway = takeaways[t];
            int claims = 0, places = 0;
            for (int i = 0; i < workers.Count; i++)
            {
                var w = workers[i];
                var job = w.CurrentTakeawayInputGroup;
                if (job == null) continue;
                if (w.Item == null && job.TakeawayFrom == takeaway) claims++;
                if (w.Item != null && job.InputPlace.takeaway == takeaway) places++;
            }
            for (int i = 0; i < lines.Count; i++)
                if (lines[i].takeaway == takeaway) places += lines[i].ItemHolders.Count;

            TakeawaysChecked++;
            if (claims == 0 && places == 0) IdleTakeawaysChecked++;
            if (claims == takeaway.LockedItemCount && places == takeaway.LockedPlaceCount) continue;
            Mismatches++;
            first ??= $"frame {runtime.Time.FrameCount}: {takeaway.SceneObject.Name} has {takeaway.LockedItemCount} claims for {claims} workers walking to it "
                + $"and {takeaway.LockedPlaceCount} reserved places for {places} items on their way";
            FirstMismatch ??= first;
        }
        return first;
    }
}

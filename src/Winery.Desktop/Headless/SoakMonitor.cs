using Core.Production;
using Winery.Engine.Core;

namespace Winery.Desktop.Headless;

/// <summary>
/// What a long headless run watches between frames, for the soak: the takeaways' reservations
/// against the hand-overs in flight, the most scene objects at once, the garbage collections, and
/// the managed heap, sampled now and then, and what of it survives a full collection. Nothing here allocates in steady state, so watching does not change what it sees.
/// </summary>
internal sealed class SoakMonitor
{
    /// <summary>Frames between two heap samples (10 s of game time).</summary>
    public const int HeapSampleFrames = 600;

    /// <summary>Frames between two reservation checks (1 s of game time).</summary>
    public const int AuditFrames = 60;

    private readonly Runtime runtime;
    private readonly ReservationAudit audit;
    private readonly CollectionWatch collections = new();
    private readonly int frames;
    private long heapSamples;
    private long heapMax;
    private long heapLast;
    private long retainedAfterWarmup;
    private long retainedAtEnd;

    /// <param name="frames">Frames the run will play; the heap is judged by quarters of it.</param>
    public SoakMonitor(Runtime runtime, int frames)
    {
        this.runtime = runtime;
        this.frames = frames;
        audit = new ReservationAudit(runtime);
    }

    public ReservationAudit Audit => audit;

    /// <summary>Call after frame <paramref name="frame"/> (counting from 0) was stepped.</summary>
    public void AfterFrame(int frame)
    {
        int done = frame + 1;
        collections.AfterFrame();
        if (done % AuditFrames == 0 || done == frames) audit.Check();
        if (done % HeapSampleFrames == 0 || done == frames) SampleHeap();
        if (done == frames || done == frames / 4) Retained(done);
    }

    private void SampleHeap()
    {
        long bytes = GC.GetTotalMemory(false);
        heapSamples++;
        heapLast = bytes;
        if (bytes > heapMax) heapMax = bytes;
    }

    // Samples rise and fall with garbage not yet collected; what survives a full collection is
    // what the game keeps. Two collections only, between frames: after the first quarter of the
    // run (the game has warmed up: pools and lists filled) and at the end.
    private void Retained(int done)
    {
        // These collections are the monitor's, not the game's: the report of collections leaves them out.
        collections.PauseWatching();
        if (done == frames) retainedAtEnd = GC.GetTotalMemory(true);
        else if (done == frames / 4) retainedAfterWarmup = GC.GetTotalMemory(true);
        collections.ResumeWatching();
    }

    public HeapReport Heap => new()
    {
        EndBytes = heapLast,
        MaxBytes = heapMax,
        RetainedAfterWarmupBytes = retainedAfterWarmup,
        RetainedAtEndBytes = retainedAtEnd,
        Samples = heapSamples,
    };

    public GcReport Collections => collections.Report;

    public ReservationReport Reservations => new()
    {
        TakeawaysChecked = audit.TakeawaysChecked,
        IdleTakeawaysChecked = audit.IdleTakeawaysChecked,
        Mismatches = audit.Mismatches,
        FirstMismatch = audit.FirstMismatch,
    };

    public long SceneObjects => runtime.Scene.ObjectCount;

    public long MaxSceneObjects => runtime.Scene.MaxObjectCount;
}

namespace Winery.Desktop.Headless;

/// <summary>
/// What a headless run prints: one JSON object on standard output. New facts about a run are
/// new properties here, filled in by <see cref="HeadlessReportBuilder"/>; the serializer is
/// generated at build time (<see cref="HeadlessReportJson"/>), so a property needs nothing else.
/// </summary>
internal sealed class HeadlessReport
{
    /// <summary>The scene file played.</summary>
    public required string Scene { get; init; }

    public required ulong Seed { get; init; }

    public required long Frames { get; init; }

    /// <summary>The game's clock at the end (scaled time): the run's length unless the game changed its time scale.</summary>
    public required double GameSeconds { get; init; }

    /// <summary>Real time the frames took.</summary>
    public required double WallSeconds { get; init; }

    /// <summary>The error log lines written during the run, loading and settings included.</summary>
    public required IReadOnlyList<string> Errors { get; init; }

    /// <summary>Mean bytes allocated on the game's thread per frame, after the first 600 frames.</summary>
    public required double AllocatedBytesPerFrame { get; init; }

    /// <summary>Time of one frame step, in microseconds, over the frames after the first 600.</summary>
    public required FrameTimes FrameMicroseconds { get; init; }

    /// <summary>Per item kind (by name): how many were made, destroyed and are alive at the end.</summary>
    public required IReadOnlyDictionary<string, ItemCounts> Items { get; init; }

    /// <summary>The most items alive at one time.</summary>
    public required long MaxItemsAlive { get; init; }

    /// <summary>Items at the end that nothing holds (no item place, conveyor holder, worker or machine): dropped goods; 0 in a sound run.</summary>
    public required long LooseItems { get; init; }

    /// <summary>Production runs the machines started.</summary>
    public required long ProductionRuns { get; init; }

    /// <summary>Items swapped for another kind on the lines.</summary>
    public required long Conversions { get; init; }

    /// <summary>Items workers handed to input places.</summary>
    public required long Deliveries { get; init; }

    /// <summary>Every machine at the end: its level and where its selection trigger shows in the default view.</summary>
    public required IReadOnlyList<MachineState> Equipment { get; init; }

    /// <summary>What the screen shows at the end, so a script of taps can be written from a first run.</summary>
    public required ScreenState Ui { get; init; }

    /// <summary>The default view (before any input moved the camera) seen at the end; absent when the scene has no camera.</summary>
    public required ViewState? View { get; init; }

    /// <summary>Objects in the scene at the end, at any depth.</summary>
    public required long SceneObjects { get; init; }

    /// <summary>The most objects the scene held at one time.</summary>
    public required long MaxSceneObjects { get; init; }

    /// <summary>The takeaways' reservation counters, checked against the hand-overs in flight once a second of game time.</summary>
    public required ReservationReport Reservations { get; init; }

    /// <summary>The managed heap, sampled every 10 s of game time; it depends on the machine, like the timings.</summary>
    public required HeapReport ManagedHeap { get; init; }

    /// <summary>The garbage collections while the frames ran (not the load, nor the run's own heap samples); machine-dependent too.</summary>
    public required GcReport Gc { get; init; }
}

internal sealed class MachineState
{
    public required string Name { get; init; }

    public required int Level { get; init; }

    public required int MaxLevel { get; init; }

    /// <summary>Screen pixels [x, y] of the machine's selection trigger; absent when it is off screen.</summary>
    public float[]? Screen { get; init; }
}

internal sealed class ScreenState
{
    public required IReadOnlyList<string> Popups { get; init; }

    public required IReadOnlyList<string> Texts { get; init; }

    public required IReadOnlyList<NamedRect> Buttons { get; init; }

    /// <summary>
    /// Every shown panel, button and label of the screen canvases, named by its path of object
    /// names below its canvas: an element whose name starts with another's name and a '/' lies on
    /// that one (a label in its button), so only elements that do not nest can overlap.
    /// </summary>
    public required IReadOnlyList<NamedRect> Elements { get; init; }
}

/// <summary>A named rect on the screen.</summary>
internal sealed class NamedRect
{
    public required string Name { get; init; }

    /// <summary>[x, y, width, height] in screen pixels.</summary>
    public required float[] Rect { get; init; }
}

internal sealed class ReservationReport
{
    public required long TakeawaysChecked { get; init; }

    /// <summary>Checks of a takeaway with no hand-over in flight, whose counters therefore had to be 0.</summary>
    public required long IdleTakeawaysChecked { get; init; }

    /// <summary>Checks where a takeaway's counters differed from what was in flight; 0 in a sound run.</summary>
    public required long Mismatches { get; init; }

    public required string? FirstMismatch { get; init; }
}

internal sealed class HeapReport
{
    public required long EndBytes { get; init; }

    public required long MaxBytes { get; init; }

    /// <summary>What stays after a full collection at the end of the run's first quarter, once the game has warmed up.</summary>
    public required long RetainedAfterWarmupBytes { get; init; }

    /// <summary>What stays after a full collection at the end; above the warm-up figure when memory leaks.</summary>
    public required long RetainedAtEndBytes { get; init; }

    public required long Samples { get; init; }
}

internal sealed class GcReport
{
    /// <summary>Collections of generation 0, 1 and 2; each counted once, under the oldest generation it collected.</summary>
    public required int[] Collections { get; init; }

    /// <summary>All the time collections paused the game.</summary>
    public required double TotalPauseMilliseconds { get; init; }

    /// <summary>The longest pause between two frames: one collection's, or the sum of several that fell between the same two frames.</summary>
    public required double LongestPauseMilliseconds { get; init; }
}

internal sealed class ItemCounts
{
    public required long Created { get; init; }

    public required long Destroyed { get; init; }

    /// <summary>Made minus destroyed.</summary>
    public required long Alive { get; init; }

    /// <summary>Items of this kind actually found in the scene at the end; equal to <see cref="Alive"/> unless the counts lost track.</summary>
    public required long InScene { get; init; }
}

internal sealed class FrameTimes
{
    public required double Median { get; init; }

    public required double P99 { get; init; }
}

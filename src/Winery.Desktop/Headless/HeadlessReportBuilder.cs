/*
 * Build joins what separate collectors gathered: the runtime's final state and production counts,
 * the recorder's frame times, the soak monitor's samples and the collected error lines. The
 * constructor only keeps references and the figures are read when Build is called, so call it
 * after the last frame has been stepped and recorded. Item counts are taken twice, from the
 * production statistics and from a walk of the scene, and stand side by side in each kind's entry.
 * The remaining helpers reshape the UI's rectangles into arrays for the JSON.
 */
using Core.Production;
using Core.Production.Items;
using Winery.Engine.Core;

namespace Winery.Desktop.Headless;

/// <summary>
/// Turns a finished headless run into its report. This is the one place that gathers what the
/// report says, so a new fact about the run (the game's own counts, say) is read here from the
/// runtime and put in a new <see cref="HeadlessReport"/> property.
/// </summary>
internal sealed class HeadlessReportBuilder
{
    private readonly Runtime runtime;
    private readonly ErrorCollector log;
    private readonly FrameRecorder frames;
    private readonly SoakMonitor soak;

    public HeadlessReportBuilder(Runtime runtime, ErrorCollector log, FrameRecorder frames, SoakMonitor soak)
    {
        this.runtime = runtime;
        this.log = log;
        this.frames = frames;
        this.soak = soak;
    }

    public HeadlessReport Build(string scenePath, double wallSeconds)
    {
        var stats = ProductionStats.Of(runtime);
        var inScene = CountItemsInScene();
        // Ordinal order keeps the kinds in the same sequence under any culture, so reports of two
        // runs can be compared line by line.
        var items = new SortedDictionary<string, ItemCounts>(StringComparer.Ordinal);
        // Kinds that never appeared get an entry of zeros too, so a reader finds a key for each
        // kind.
        foreach (var type in Enum.GetValues<ItemType>())
        {
            items[type.ToString()] = new ItemCounts
            {
                Created = stats.Created(type),
                Destroyed = stats.Destroyed(type),
                Alive = stats.Alive(type),
                InScene = inScene[(int)type],
            };
        }
        // In a run of 600 frames or fewer (10 s at 1/60 s) the recorder gives 0 for the allocation
        // mean and takes the median and P99 from the warm-up frames.
        return new HeadlessReport
        {
        Scene = scenePath,
        Seed = runtime.Options.Seed,
        Frames = frames.Count,
        GameSeconds = runtime.Time.TimeAsDouble,
        WallSeconds = wallSeconds,
        Errors = log.Lines(),
        AllocatedBytesPerFrame = frames.AllocatedBytesPerFrame,
        FrameMicroseconds = new FrameTimes
        {
            Median = frames.MedianMicroseconds,
            P99 = frames.P99Microseconds,
        },
        Items = items,
        MaxItemsAlive = stats.MaxAlive,
        LooseItems = Core.Production.LooseItems.Count(runtime),
        ProductionRuns = stats.ProductionRuns,
        Conversions = stats.Conversions,
        Deliveries = stats.Deliveries,
        Equipment = Core.Production.Equipments.EquipmentReport.Collect(runtime).Select(e => new MachineState
        {
            Name = e.Name,
            Level = e.Level,
            MaxLevel = e.MaxLevel,
            Screen = e.Screen is { } p ? new[] { MathF.Round(p.X, 1), MathF.Round(p.Y, 1) } : null,
        }).ToArray(),
        Ui = Screen(UI.UiReport.Collect(runtime)),
        View = ViewReport.Collect(runtime),
        SceneObjects = soak.SceneObjects,
        MaxSceneObjects = soak.MaxSceneObjects,
        Reservations = soak.Reservations,
        ManagedHeap = soak.Heap,
        Gc = soak.Collections,
        };
    }

    private static ScreenState Screen(UI.UiReportEntry ui) => new()
    {
        Popups = ui.Popups,
        Texts = ui.Texts,
        Buttons = ui.Buttons.Select(b => Named(b.Name, b.Rect)).ToArray(),
        Elements = ui.Elements.Select(e => Named(e.Path, e.Rect)).ToArray(),
    };

    private static NamedRect Named(string name, Winery.Engine.UI.PixelRect r) => new() { Name = name, Rect = new[] { r.X, r.Y, r.Width, r.Height } };

    // Counted from the scene itself, not from the production counts, so that the two can be compared.
    private long[] CountItemsInScene()
    {
        // Indexed by the enum's numeric value, so ItemType must run from 0 without gaps: three
        // kinds valued 0, 1 and 5 would index past the end.
        var counts = new long[Enum.GetValues<ItemType>().Length];
        var objects = new List<SceneObject>();
        runtime.Scene.CollectObjects(objects);
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed) continue;
            var comps = obj.Components;
            // An item can be destroyed while its object lives on, hence this second check.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Item item && !item.IsDestroyed) counts[(int)item.Type]++;
        }
        return counts;
    }
}

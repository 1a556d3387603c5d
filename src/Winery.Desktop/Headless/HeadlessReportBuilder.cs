using Core.Production;
using Core.Production.Items;
using Winery.Engine;

namespace Winery.Desktop.Headless;

/// <summary>
/// Turns a finished headless run into its report. This is the one place that gathers what the
/// report says, so a new fact about the run (the game's own counts, say) is read here from the
/// runtime and put in a new <see cref="HeadlessReport"/> property.
/// </summary>
internal sealed class HeadlessReportBuilder
{
    private readonly Runtime runtime;
    private readonly MemoryLogSink log;
    private readonly FrameRecorder frames;

    public HeadlessReportBuilder(Runtime runtime, MemoryLogSink log, FrameRecorder frames)
    {
        this.runtime = runtime;
        this.log = log;
        this.frames = frames;
    }

    public HeadlessReport Build(string scenePath, double wallSeconds)
    {
        var stats = ProductionStats.Of(runtime);
        var items = new SortedDictionary<string, ItemCounts>(StringComparer.Ordinal);
        foreach (var type in Enum.GetValues<ItemType>())
            items[type.ToString()] = new ItemCounts { Created = stats.Created(type), Destroyed = stats.Destroyed(type), Alive = stats.Alive(type) };
        return new HeadlessReport
        {
        Scene = scenePath,
        Seed = runtime.Options.Seed,
        Frames = frames.Count,
        GameSeconds = runtime.Time.TimeAsDouble,
        WallSeconds = wallSeconds,
        Errors = log.Errors.ToArray(),
        AllocatedBytesPerFrame = frames.AllocatedBytesPerFrame,
        FrameMicroseconds = new FrameTimes
        {
            Median = frames.MedianMicroseconds,
            P99 = frames.P99Microseconds,
        },
        Items = items,
        MaxItemsAlive = stats.MaxAlive,
        ProductionRuns = stats.ProductionRuns,
        Conversions = stats.Conversions,
        Deliveries = stats.Deliveries,
        Equipment = Core.Equipments.EquipmentReport.Collect(runtime).Select(e => new MachineState
        {
            Name = e.Name,
            Level = e.Level,
            MaxLevel = e.MaxLevel,
            Screen = e.Screen is { } p ? new[] { MathF.Round(p.X, 1), MathF.Round(p.Y, 1) } : null,
        }).ToArray(),
        Ui = Screen(UI.UiReport.Collect(runtime)),
        };
    }

    private static ScreenState Screen(UI.UiReportEntry ui) => new()
    {
        Popups = ui.Popups,
        Texts = ui.Texts,
        Buttons = ui.Buttons.Select(b => new ButtonState { Name = b.Name, Rect = new[] { b.Rect.X, b.Rect.Y, b.Rect.Width, b.Rect.Height } }).ToArray(),
    };
}

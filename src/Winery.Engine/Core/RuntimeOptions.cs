using System.Reflection;
using Winery.Engine.Logging;
using Winery.Engine.Settings;

namespace Winery.Engine.Core;

/// <summary>How a runtime is set up.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of the runtime's random source; the same seed replays a run.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Let a failing hook throw out of the frame instead of being logged (tests that want the stack).</summary>
    public bool RethrowFailures { get; init; }

    /// <summary>Extra log sinks (the console and the log file are the host's to add).</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <summary>The stored settings; an in-memory store when not given.</summary>
    public SettingsStore? Settings { get; init; }

    /// <summary>Folder the content (scenes, templates) is read from.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Assemblies whose public component types scene data may name (by simple type name); the
    /// engine's own are always included.
    /// </summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = Array.Empty<Assembly>();

    /// <summary>The default of <see cref="MaxObjects"/>.</summary>
    public const int DefaultMaxObjects = 1_000_000;

    /// <summary>
    /// The most objects a scene may hold at once (templates not counted). A scene that grows past it
    /// clones without end, or as good as: the runtime stops it with a <see cref="SceneRunawayException"/>
    /// long before memory runs out (a million of the plant's objects take about 700 MB). A scene file may
    /// set a lower limit for itself (its "maxObjects"), never a higher one.
    /// </summary>
    public int MaxObjects
    {
        get => maxObjects;
        init => maxObjects = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(MaxObjects), value, "The object limit is at least 1.");
    }

    private readonly int maxObjects = DefaultMaxObjects;

    /// <summary>Screen size in pixels the runtime starts with.</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}

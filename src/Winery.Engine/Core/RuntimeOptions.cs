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

    /// <summary>Screen size in pixels the runtime starts with.</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}

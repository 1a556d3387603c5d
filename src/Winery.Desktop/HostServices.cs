using Winery.Engine.Core;
using Winery.Engine.Logging;
using Winery.Engine.Platform;
using Winery.Engine.Settings;

namespace Winery.Desktop;

/// <summary>
/// What the program sets up around a runtime, the same for the window and for headless runs:
/// the game's folders, the log sinks (console, log file and any the caller adds), the stored
/// settings, and the options a runtime is made with. Dispose it when the run ends, to close the
/// log file.
/// </summary>
internal sealed class HostServices : IDisposable
{
    private readonly FileLogSink? logFile;

    private HostServices(XdgPaths paths, FileLogSink? logFile, IReadOnlyList<ILogSink> sinks, SettingsStore settings, string contentRoot)
    {
        Paths = paths;
        this.logFile = logFile;
        Sinks = sinks;
        Settings = settings;
        ContentRoot = contentRoot;
    }

    public XdgPaths Paths { get; }

    /// <summary>Every sink a runtime of this program writes to.</summary>
    public IReadOnlyList<ILogSink> Sinks { get; }

    public SettingsStore Settings { get; }

    public string ContentRoot { get; }

    /// <summary>The open log file, or null when it could not be opened.</summary>
    public FileLogSink? LogFile => logFile is { IsOpen: true } ? logFile : null;

    public static HostServices Start(HostEnvironment env, params ILogSink[] extraSinks)
    {
        ArgumentNullException.ThrowIfNull(env);
        var paths = XdgPaths.FromEnvironment(env.GetVariable);

        var sinks = new List<ILogSink> { env.ConsoleSink };
        FileLogSink? logFile = null;
        if (paths.LogFile is { } logPath)
        {
            logFile = new FileLogSink(logPath, env.Error);
            if (logFile.IsOpen) sinks.Add(logFile);
        }
        else
        {
            env.Error.WriteLine("winery: neither $XDG_STATE_HOME nor $HOME is an absolute path; logging to the console only.");
        }
        sinks.AddRange(extraSinks);

        // The runtime does not exist yet; problems with the settings file go to the same sinks.
        var startupLog = new Log();
        foreach (var sink in sinks) startupLog.AddSink(sink);
        // Each run's lines in the log file (which many runs append to) start with which build ran where;
        // the window adds the GL renderer once it is open.
        startupLog.Info(BuildInfo.StartLine);
        SettingsStore settings;
        if (paths.SettingsFile is { } settingsPath)
        {
            settings = SettingsStore.Open(settingsPath, startupLog);
        }
        else
        {
            settings = new SettingsStore();
            startupLog.Warning("Neither $XDG_CONFIG_HOME nor $HOME is an absolute path; settings are kept in memory only.");
        }

        return new HostServices(paths, logFile, sinks, settings, env.ContentRoot);
    }

    /// <summary>The options every runtime of this program is made with.</summary>
    public RuntimeOptions CreateRuntimeOptions(ulong seed) => new()
    {
        Seed = seed,
        LogSinks = Sinks,
        Settings = Settings,
        ContentRoot = ContentRoot,
        // The game's component types are what scene files may name, besides the engine's.
        ComponentAssemblies = new[] { Winery.Game.GameAssembly.Assembly },
    };

    /// <summary>A runtime with this program's options and the build's scene list.</summary>
    public Runtime CreateRuntime(ulong seed)
    {
        var runtime = new Runtime(CreateRuntimeOptions(seed));
        runtime.SceneList.AddRange(SceneCatalog.Find(ContentRoot));
        return runtime;
    }

    public void Dispose() => logFile?.Dispose();
}

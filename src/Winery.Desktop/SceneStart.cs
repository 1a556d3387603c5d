using Winery.Desktop.Cli;
using Winery.Engine.Core;
using Winery.Engine.Data;
using Winery.Engine.Input;
using Winery.Engine.Logging;

namespace Winery.Desktop;

/// <summary>
/// The start of a run shared by the window and headless modes: which scene file, the scripted
/// input if one is asked for, and loading the scene into a runtime. Each failure is one line on
/// standard error and an exit code; nothing is half-started.
/// </summary>
internal static class SceneStart
{
    /// <summary>The scene file the options name, as a full path, or the default plant next to the program.</summary>
    public static string ScenePath(CommandLineOptions options, HostEnvironment env) =>
        options.ScenePath is null ? SceneCatalog.DefaultScenePath(env.ContentRoot) : Path.GetFullPath(options.ScenePath);

    /// <summary>Reads the scene's existence and the input script; null when all is well, else the exit code.</summary>
    public static int? Check(CommandLineOptions options, HostEnvironment env, string scene, out ScriptedInput? script)
    {
        script = null;
        // Anything at the path goes on to the loader, which says what is wrong with a folder or a device.
        if (!Path.Exists(scene))
        {
            env.Error.WriteLine($"winery: no scene file at {scene}");
            return ExitCodes.SceneFailed;
        }
        if (options.InputPath is null) return null;
        try
        {
            script = ScriptedInput.Load(Path.GetFullPath(options.InputPath));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            env.Error.WriteLine($"winery: {e.Message}");
            return ExitCodes.Usage;
        }
    }

    /// <summary>Loads the scene; null when it loaded, else the exit code after one line on standard error.</summary>
    public static int? Load(Runtime runtime, string scene, HostEnvironment env, Action<Runtime, string>? loadScene, FileLogSink? logFile = null)
    {
        try
        {
            (loadScene ?? LoadFromFile)(runtime, scene);
            // An empty scene loads (code builds on one), but there is nothing in it to play.
            if (runtime.Scene.Roots.Count > 0) return null;
            env.Error.WriteLine($"winery: {scene}: the scene has no objects to play; a scene file lists them: {{ \"objects\": [ {{ \"name\": ... }}, ... ] }}.");
            return ExitCodes.SceneFailed;
        }
        catch (SceneLoadException e)
        {
            // One line a problem, each the program's own, naming the file and line.
            foreach (var problem in e.Problems) env.Error.WriteLine(problem.StartsWith("winery: ", StringComparison.Ordinal) ? problem : "winery: " + problem);
            return ExitCodes.SceneFailed;
        }
        catch (SceneRunawayException e)
        {
            // Creation hooks run as the scene loads, and one of them may clone without end.
            return Stopped(e, env, logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            env.Error.WriteLine($"winery: cannot read the scene file {scene}: {e.Message}");
            return ExitCodes.SceneFailed;
        }
    }

    /// <summary>
    /// The runtime stopped a scene that multiplied without end: one line on standard error (and in
    /// the log file, for a window started from a menu, whose standard error nobody reads), and the exit code.
    /// </summary>
    public static int Stopped(SceneRunawayException e, HostEnvironment env, FileLogSink? logFile)
    {
        string line = $"winery: {e.Message}";
        env.Error.WriteLine(line);
        logFile?.Write(LogLevel.Error, line);
        return ExitCodes.SceneRunaway;
    }

    private static void LoadFromFile(Runtime runtime, string path) => runtime.LoadSceneNow(path);
}

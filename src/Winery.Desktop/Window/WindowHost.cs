using System.Diagnostics;
using Raylib_cs;
using Winery.Desktop.Audio;
using Winery.Desktop.Cli;
using Winery.Desktop.Drawing;
using Winery.Desktop.Headless;
using Winery.Desktop.Input;
using Winery.Desktop.Replay;
using Winery.Engine.Audio;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Input;
using Winery.Engine.Logging;
using Winery.Engine.UI;

namespace Winery.Desktop.Window;

/// <summary>
/// <c>winery</c> with a window: opens it, loads the scene and plays it in real time. Each frame:
/// window size, the input snapshot (the window's events or a script, and keys), one runtime step
/// (which also moves the UI pointer), the keys' actions, then the drawing of what the step left
/// (scene, world canvases, screen UI, overlay).
/// </summary>
/// <remarks>
/// The game steps by the real time between frames, as before, and a recording keeps each frame's
/// step: a replay steps the very same frames, so it needs no fixed-step loop, and drawing needs no
/// interpolation between steps to stay smooth at any refresh rate. A frame of almost no time (far
/// under a millisecond, from a display that does not pace the frames) is drawn without a step: its
/// events wait for the next one, so that each recorded frame is long enough to tell its events
/// from the frame's before.
/// </remarks>
internal static class WindowHost
{
    public const string Title = "Winery";

    /// <param name="display">The display's checks if they were started already (the program starts them before it reads the command line); else they start here.</param>
    /// <param name="early">The log and settings if their opening was started already (the program starts it with the checks); else they open here.</param>
    public static int Run(CommandLineOptions options, HostEnvironment env, Action<Runtime, string>? loadScene = null, DisplayStart? display = null, EarlyHost? early = null)
    {
        long started = Stopwatch.GetTimestamp();
        // Whether the display opens is known in a millisecond; whether its OpenGL will do loads the
        // driver, so that is found out on the side while the run starts.
        using var ownChecks = display is null ? DisplayStart.Begin(env.GetVariable) : null;
        var checks = display ?? ownChecks!;
        if (checks.Connection is { } noDisplay)
        {
            env.Error.WriteLine(noDisplay.Message);
            return noDisplay.ExitCode;
        }
        return Run(options, env, loadScene, started, checks, early);
    }

    private static int Run(CommandLineOptions options, HostEnvironment env, Action<Runtime, string>? loadScene, long started, DisplayStart display, EarlyHost? earlyHost)
    {
        string scene = SceneStart.ScenePath(options, env);
        if (SceneStart.Check(options, env, scene, out var script) is { } checkFailed) return checkFailed;
        if (RunOutputs.Open(options, env, out var outputs) is { } outputFailed) return outputFailed;
        using var _ = outputs;

        var memory = earlyHost?.Errors ?? new ErrorCollector();
        HostServices OpenHost() => earlyHost is not null ? earlyHost.TakeOver() : HostServices.Start(env, memory);
        // A screenshot that cannot be saved is known before the run: no point playing it out.
        if (PictureProblem(options) is { } pictureProblem)
        {
            using var refused = OpenHost();
            refused.CreateRuntime(options.Seed).Log.Error(pictureProblem);
            return ExitCodes.ScreenshotFailed;
        }

        var (width, height) = options.Phone ? (PhoneWindow.Provisional.Width, PhoneWindow.Provisional.Height) : (options.Width, options.Height);
        // The graphics library speaks while the window opens, before the log does: its lines wait, in order.
        var libraryLines = new DeferredLogSink();
        using var side = new BackgroundStart(
            OpenHost,
            host =>
            {
                var runtime = host.CreateRuntime(options.Seed);
                runtime.Log.Info($"Window run of {scene}: seed {options.Seed}.");
                runtime.Screen.Resize(width, height);
                UiScreen.SetScreenSize(runtime, width, height);
                libraryLines.Attach(host.Sinks);
                return runtime;
            },
            (host, runtime) => SceneStart.Load(runtime, scene, env, loadScene, host.LogFile));
        var fontFile = Task.Run(() => UiFont.Prepare(UiFont.FindWithFontconfig(UiFont.Family)));

        RaylibTrace.Install(new ILogSink[] { libraryLines });
        // The sound device opens (10-50 ms where there is one) while the display's OpenGL is
        // probed; nothing plays before the first step. Its lines take their old place below.
        var soundLines = new MemoryLogSink();
        var opening = Task.Run(() => RaylibAudioDevice.OpenOrNull(LogInto(soundLines)));
        bool multisample = !RendererGuess.LikelySoftware(env.GetVariable, static p => Directory.Exists(p) || File.Exists(p));
        var flags = ConfigFlags.ResizableWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        if (options.Fps > 0) flags |= ConfigFlags.VSyncHint;
        if (options.Phone) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        IAudioDevice? audio = opening.Result;
        // Opening the sound device left the library's messages at warnings; the window's own info lines are logged.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        if (display.OpenGl is { } noOpenGl)
        {
            audio.Dispose();
            fontFile.Wait();
            side.Dispose();
            env.Error.WriteLine(noOpenGl.Message);
            return noOpenGl.ExitCode;
        }
        DisplayLoss.Watch(env.GetVariable("DISPLAY") ?? "", message =>
        {
            env.Error.WriteLine("winery: " + message);
            // The log may still be opening beside the window; it never waits for the window.
            if (side.HostOrNull() is not { } host) return;
            host.LogFile?.Write(LogLevel.Error, message);
            host.Dispose();
        });
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            DisplayLoss.Stop();
            audio.Dispose();
            fontFile.Wait();
            // What the library said goes out with the log's opening: above the line below.
            side.Dispose();
            var notReady = DisplayCheck.CreationFailed(env.GetVariable);
            env.Error.WriteLine(notReady.Message);
            return notReady.ExitCode;
        }
        // Until the scene has loaded, the loading thread owns the runtime and its log: what the
        // window's own start-up says is kept aside and logged after.
        var earlyLines = new MemoryLogSink();
        var early = LogInto(earlyLines);
        var hookLines = new MemoryLogSink();
        Task<WindowEventQueue?>? hooking = null;
        SceneRenderer? sceneRenderer = null;
        UiFont? font = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            WindowIcon.Apply();
            Raylib.SetTargetFPS(options.Fps);
            if (options.Phone)
            {
                var phone = PhoneWindow.Place();
                (width, height) = (phone.Width, phone.Height);
                early.Info($"Phone window: {width} x {height}, the shape of a {PhoneWindow.PhoneWidth} x {PhoneWindow.PhoneHeight} phone.");
            }
            // A phone's window on a small screen may be narrower than a normal window can be made.
            Raylib.SetWindowMinSize(Math.Min(320, width), Math.Min(200, height));
            // Finding GLFW's callbacks reads the library's symbol table (a few ms); no event is
            // handed out before the first frame ends, so the hook is in place in time.
            hooking = Task.Run(() => GlfwInputHook.Install(LogInto(hookLines)));
            string? renderer = GlInfo.Renderer();
            if (multisample && GlInfo.IsSoftware(renderer))
            {
                // The guess missed (a virtual display on a machine with a GPU): turning it off now saves part of the cost.
                GlInfo.DisableMultisampling();
                multisample = false;
            }
            early.Info($"Drawing with {renderer ?? "an unknown GL renderer"}, {(multisample ? "4x multisampling" : "no multisampling (a software renderer)")}.");
            Replay(soundLines, early);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            sceneRenderer = new SceneRenderer(env.ContentRoot, early);
            font = new UiFont(early, fontFile.Result);

            int? loadFailed = side.Loaded;
            var (host, runtime) = side.Made;
            Replay(earlyLines, runtime.Log);
            if (loadFailed is { } failed) return failed;
            runtime.Audio.Device = outputs.AudioDevice(audio, runtime);
            return Play(new Session(options, scene, runtime, host, script, outputs, memory), sceneRenderer, font, () =>
            {
                var events = hooking.Result;
                Replay(hookLines, runtime.Log);
                return events;
            }, started);
        }
        catch (SceneRunawayException e)
        {
            return SceneStart.Stopped(e, env, side.Made.Host.LogFile);
        }
        finally
        {
            hooking?.Wait();
            font?.Dispose();
            sceneRenderer?.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
            DisplayLoss.Stop();
        }
    }

    private static Log LogInto(ILogSink sink)
    {
        var log = new Log();
        log.AddSink(sink);
        return log;
    }

    private static void Replay(MemoryLogSink lines, Log into)
    {
        for (int i = 0; i < lines.Entries.Count; i++) into.Write(lines.Entries[i].Level, lines.Entries[i].Message);
    }

    /// <summary>Why the picture or the frames the options ask for cannot be saved, or null.</summary>
    private static string? PictureProblem(CommandLineOptions options)
    {
        if (options.ScreenshotPath is { } shot && Screenshots.Problem(Path.GetFullPath(shot), makeFolders: false) is { } shotProblem)
            return ScreenshotFailed(Path.GetFullPath(shot), shotProblem);
        if (options.ScreenshotFolder is { } frameFolder && FrameFolderProblem(Path.GetFullPath(frameFolder)) is { } folderProblem)
            return folderProblem;
        return null;
    }

    /// <summary>What a window run plays, and what it writes about itself.</summary>
    private sealed record Session(CommandLineOptions Options, string Scene, Runtime Runtime, HostServices Host, ScriptedInput? Script, RunOutputs Outputs, ErrorCollector Errors);

    /// <summary>A frame shorter than this is drawn without a step (see the remarks above).</summary>
    public const float MinStepSeconds = 1e-4f;

    /// <summary>Frames a report of a window run without <c>--frames</c> keeps times of: an hour at 60 fps.</summary>
    public const int ReportFrames = 60 * 60 * 60;

    /// <param name="hook">The window's event queue once its hook is in place (null: none), with the hook's own lines logged.</param>
    private static int Play(Session session, SceneRenderer sceneRenderer, UiFont font, Func<WindowEventQueue?> hook, long started)
    {
        var (options, runtime, script, outputs) = (session.Options, session.Runtime, session.Script, session.Outputs);
        var log = runtime.Log;
        var fullscreen = new BorderlessFullscreen();
        if (options.Fullscreen) fullscreen.Toggle();
        Resize(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var events = hook();
        outputs.BeginRecording(runtime.Screen.Width, runtime.Screen.Height);

        var ui = new UiRenderer(font);
        var overlay = new DebugOverlay(font);
        var snapshot = new InputSnapshot();
        var clock = new FrameClock();
        bool? focused = null;
        int frames = 0, stepped = 0;
        bool toggleFullscreen = false;
        var stats = new RunStats();
        int reportFrames = options.Frames ?? ReportFrames;
        var frameTimes = outputs.WantsReport ? new FrameRecorder(HeadlessRunner.WarmupFrames) : null;
        var soak = outputs.WantsReport ? new SoakMonitor(runtime, reportFrames) : null;
        var wall = Stopwatch.StartNew();

        while (!Raylib.WindowShouldClose())
        {
            // F11 of the last step (the keyboard's or a script's), before this frame reads the window's size.
            if (toggleFullscreen) fullscreen.Toggle();
            toggleFullscreen = false;

            // A window that never had the focus (a bare X server has no window manager to give
            // it) is not paused: only a change after the first answer is news.
            bool hasFocus = Raylib.IsWindowFocused();
            if (focused is { } was && was != hasFocus) runtime.SetAppPaused(!hasFocus);
            if (hasFocus || focused is not null) focused = hasFocus;

            Resize(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            long now = Stopwatch.GetTimestamp();
            stats.FrameStarted(now);
            float dt = clock.Next(now, Stopwatch.Frequency);
            float? recorded = script?.StepOf(stepped);
            bool screenshotKey = false;
            if (recorded is not null || dt >= MinStepSeconds)
            {
                dt = recorded ?? dt;
                if (script is not null)
                {
                    script.FillNext(snapshot, runtime, dt);
                    if (events is not null) events.Fill(snapshot, mouse: false);
                    else WindowInput.AddKeys(snapshot);
                }
                else if (events is not null)
                {
                    events.Fill(snapshot);
                }
                else
                {
                    WindowInput.ReadMouse(snapshot);
                    WindowInput.AddKeys(snapshot);
                }
                outputs.Frame(snapshot, runtime, dt);
                runtime.Input.Submit(snapshot);
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                long stepStarted = Stopwatch.GetTimestamp();
                runtime.Step(dt);
                GameKeys.Apply(runtime);
                if (frameTimes is not null && soak is not null && stepped < reportFrames)
                {
                    frameTimes.Record(Stopwatch.GetTimestamp() - stepStarted, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
                    soak.AfterFrame(stepped);
                }
                stepped++;
                toggleFullscreen = runtime.Input.GetKeyDown(Key.F11);
                screenshotKey = runtime.Input.GetKeyDown(Key.F12);
            }
            overlay.Visible = runtime.DebugView.OverlayVisible;
            stats.Mark(RunStats.Phase.Step);

            var camera = Camera.MainOf(runtime);
            Raylib.BeginDrawing();
            // The clear's alpha is 0: floor shadows never darken the sky around the plant.
            Raylib.ClearBackground(new Raylib_cs.Color(196, 214, 226, 0));
            if (camera != null)
            {
                sceneRenderer.Highlight.Update(runtime, camera, runtime.Input.MousePosition);
                sceneRenderer.Draw(runtime, camera);
                stats.Drew(sceneRenderer.Instances, sceneRenderer.Culled, sceneRenderer.Triangles, sceneRenderer.ShowedStill);
            }
            stats.Mark(RunStats.Phase.Scene);
            ui.Draw(runtime, camera);
            overlay.Draw(runtime, camera, sceneRenderer, dt);
            stats.Mark(RunStats.Phase.Ui);
            frames++;
            bool last = options.Frames is { } limit && frames >= limit;
            if (screenshotKey) SaveF12(session.Host, log);
            if (options.ScreenshotEvery is { } every && frames % every == 0 && options.ScreenshotFolder is { } folder)
                SaveScreenshot(Path.Combine(folder, $"frame-{frames / every:D5}.png"), log, makeFolders: false);
            if (last && options.ScreenshotPath is { } shotPath && !SaveScreenshot(shotPath, log, makeFolders: false))
            {
                // Automation waits for this picture (the log has said why it is missing): the run failed.
                Raylib.EndDrawing();
                return ExitCodes.ScreenshotFailed;
            }
            Raylib.EndDrawing();
            stats.Mark(RunStats.Phase.Present);
            DisplayLoss.FrameShown();
            if (frames == 1) log.Info($"First frame after {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms ({SinceProcessStart().TotalMilliseconds:0} ms after the process started).");
            if (last) break;
        }
        stats.FrameStarted(Stopwatch.GetTimestamp());
        log.Info(stats.Summary());
        if (frameTimes is not null && soak is not null)
        {
            var report = new HeadlessReportBuilder(runtime, session.Errors, frameTimes, soak).Build(session.Scene, wall.Elapsed.TotalSeconds);
            if (!outputs.WriteReport(report, log)) return ExitCodes.Usage;
        }
        return ExitCodes.Ok;
    }

    /// <summary>What stops <c>--screenshot-every</c> from saving into <paramref name="folder"/> (made when missing, under a parent that exists), or null.</summary>
    private static string? FrameFolderProblem(string folder)
    {
        if (File.Exists(folder)) return $"The frames cannot be saved into {folder}: it is a file, not a folder";
        if (Screenshots.Problem(Path.Combine(folder, "frame.png"), makeFolders: false) is null) return null;
        if (Screenshots.Problem(folder, makeFolders: false) is { } problem) return $"The frames cannot be saved into {folder}: {problem}";
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The frames cannot be saved into {folder}: {e.Message}";
        }
    }

    private static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    /// <summary>Tells the runtime and the UI the drawable size; a minimised window (0 × 0) keeps the last real one.</summary>
    private static void Resize(Runtime runtime, int width, int height)
    {
        if (width < 1 || height < 1) return;
        runtime.Screen.Resize(width, height);
        UiScreen.SetScreenSize(runtime, width, height);
    }

    private static void SaveF12(HostServices host, Log log)
    {
        string? path = Screenshots.NextPath(host.Paths.DataFolder, DateTime.Now);
        if (path is null) log.Error("No screenshot: neither $XDG_DATA_HOME nor $HOME is an absolute path.");
        else SaveScreenshot(path, log, makeFolders: true);
    }

    private static bool SaveScreenshot(string path, Log log, bool makeFolders)
    {
        string full = Path.GetFullPath(path);
        string? error = Screenshots.SaveFrame(full, makeFolders);
        if (error is null) log.Info($"Screenshot saved to {full}");
        else log.Error(ScreenshotFailed(full, error));
        return error is null;
    }

    private static string ScreenshotFailed(string full, string why) => $"The screenshot could not be saved to {full}: {why}";
}

using System.Diagnostics;
using Winery.Desktop.Cli;
using Winery.Desktop.Replay;
using Winery.Engine.Core;
using Winery.Engine.Input;
using Winery.Engine.UI;

namespace Winery.Desktop.Headless;

/// <summary>
/// <c>winery --headless</c>: plays a scene with no window and no sound device in fixed steps of
/// 1/60 s, as fast as the machine allows, then prints a <see cref="HeadlessReport"/>. The same
/// seed and scene give the same run. A recorded session (an input script with step lines) is
/// stepped by its recorded frames instead, for as many frames as it holds unless <c>--seconds</c>
/// says otherwise, so it ends where the recording ended.
/// </summary>
internal static class HeadlessRunner
{
    public const float StepSeconds = 1f / 60f;

    /// <summary>Frames left out of the allocation mean: start-up fills pools and lists.</summary>
    public const int WarmupFrames = 600;

    /// <param name="loadScene">How the scene gets into the runtime; the scene file's loader unless a test says otherwise.</param>
    public static int Run(CommandLineOptions options, HostEnvironment env, Action<Runtime, string>? loadScene = null)
    {
        string scene = SceneStart.ScenePath(options, env);
        if (SceneStart.Check(options, env, scene, out var script) is { } checkFailed) return checkFailed;
        if (RunOutputs.Open(options, env, out var outputs) is { } outputFailed) return outputFailed;
        using var _ = outputs;

        var memory = new ErrorCollector();
        using var host = HostServices.Start(env, memory);
        var runtime = host.CreateRuntime(options.Seed);
        // Marks where this run starts in a log file that many runs append to.
        bool recorded = script is { StepCount: > 0 } && !options.SecondsGiven;
        int frameCount = recorded ? script!.StepCount : FrameCount(options.Seconds);
        string length = recorded ? $"the {frameCount} recorded frames of its input" : $"{options.Seconds} s of game time";
        runtime.Log.Info($"Headless run of {scene}: seed {options.Seed}, {length}.");
        // The screen is sized before the scene loads, as a window's is, so the first layout and framing are for it.
        UiScreen.SetScreenSize(runtime, options.Width, options.Height);
        if (SceneStart.Load(runtime, scene, env, loadScene, host.LogFile) is { } loadFailed) return loadFailed;

        runtime.Audio.Device = outputs.AudioDevice(null, runtime);
        outputs.BeginRecording(options.Width, options.Height);
        var snapshot = new InputSnapshot();
        var recorder = new FrameRecorder(WarmupFrames);
        var soak = new SoakMonitor(runtime, frameCount);
        var wall = Stopwatch.StartNew();
        try
        {
            for (int i = 0; i < frameCount; i++)
            {
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                long started = Stopwatch.GetTimestamp();
                float step = script?.StepOf(i) ?? StepSeconds;
                if (script is not null)
                {
                    script.FillNext(snapshot, runtime, step);
                    runtime.Input.Submit(snapshot);
                }
                outputs.Frame(snapshot, runtime, step);
                runtime.Step(step);
                GameKeys.Apply(runtime);
                long elapsed = Stopwatch.GetTimestamp() - started;
                recorder.Record(elapsed, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
                soak.AfterFrame(i);
            }
        }
        catch (SceneRunawayException e)
        {
            // No report: the scene's counts describe a runaway, not a plant.
            return SceneStart.Stopped(e, env, host.LogFile);
        }
        wall.Stop();

        var report = new HeadlessReportBuilder(runtime, memory, recorder, soak).Build(scene, wall.Elapsed.TotalSeconds);
        env.Out.WriteLine(HeadlessReportJson.Serialize(report));
        env.Out.Flush();
        return outputs.WriteReport(report, runtime.Log) ? ExitCodes.Ok : ExitCodes.Usage;
    }

    /// <summary>Whole frames of 1/60 s in <paramref name="seconds"/>, to the nearest frame.</summary>
    public static int FrameCount(double seconds) => (int)Math.Round(seconds * 60.0, MidpointRounding.AwayFromZero);
}

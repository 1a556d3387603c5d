using Winery.Desktop.Audio;
using Winery.Desktop.Cli;
using Winery.Desktop.Headless;
using Winery.Desktop.Window;
using Winery.Engine.Audio;
using Winery.Engine.Core;
using Winery.Engine.Input;

namespace Winery.Desktop.Replay;

/// <summary>
/// The files a run writes about itself, the same for the window and headless: the recording
/// (<c>--record</c>), the sound (<c>--audio-out</c>) and the report (<c>--report</c>). Each is
/// opened, or its folder checked, before the run starts, so a path that cannot be written fails
/// at once in one line rather than after the session was played.
/// </summary>
internal sealed class RunOutputs : IDisposable
{
    private readonly FileStream? recordStream;
    private readonly WavFileWriter? audioFile;
    private readonly string? reportPath;
    private SessionRecorder? recorder;

    private RunOutputs(FileStream? recordStream, WavFileWriter? audioFile, string? reportPath)
    {
        this.recordStream = recordStream;
        this.audioFile = audioFile;
        this.reportPath = reportPath;
    }

    public bool WantsReport => reportPath is not null;

    /// <summary>Opens what the options ask for; null when all is well, else the exit code after one line on standard error.</summary>
    public static int? Open(CommandLineOptions options, HostEnvironment env, out RunOutputs outputs)
    {
        outputs = new RunOutputs(null, null, null);
        FileStream? record = null;
        WavFileWriter? audio = null;
        string? report = options.ReportPath is null ? null : Path.GetFullPath(options.ReportPath);
        string what = "";
        string path = "";
        try
        {
            if (options.RecordPath is { } r)
            {
                (what, path) = ("the recording", Path.GetFullPath(r));
                if (Screenshots.Problem(path, makeFolders: false) is { } problem) return Refused(env, what, path, problem);
                record = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            }
            if (options.AudioOutPath is { } a)
            {
                (what, path) = ("the sound", Path.GetFullPath(a));
                if (Screenshots.Problem(path, makeFolders: false) is { } problem) return Refused(env, what, path, problem);
                audio = WavFileWriter.Create(path, RaylibAudioDevice.Rate);
            }
            if (report is not null && Screenshots.Problem(report, makeFolders: false) is { } reportProblem)
            {
                record?.Dispose();
                audio?.Dispose();
                return Refused(env, "the report", report, reportProblem);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            record?.Dispose();
            audio?.Dispose();
            return Refused(env, what, path, e.Message);
        }
        outputs = new RunOutputs(record, audio, report);
        return null;
    }

    private static int Refused(HostEnvironment env, string what, string path, string problem)
    {
        env.Error.WriteLine($"winery: cannot write {what} to {path}: {problem}");
        return ExitCodes.Usage;
    }

    /// <summary>Starts the recording, if one is asked for, on the screen the session begins on.</summary>
    public void BeginRecording(int screenWidth, int screenHeight)
    {
        if (recordStream is not null && recorder is null) recorder = SessionRecorder.Create(recordStream, screenWidth, screenHeight);
    }

    /// <summary>
    /// The device the runtime should mix for: <paramref name="device"/> itself, or, when the sound
    /// is written to a file, the tap in front of it (in front of a clocked stand-in when there is
    /// no sound card). The file is closed with these outputs; the device stays the caller's.
    /// </summary>
    public IAudioDevice AudioDevice(IAudioDevice? device, Runtime runtime)
    {
        var real = device ?? new NullAudioDevice();
        if (audioFile is null) return real;
        if (real is NullAudioDevice) real = new ClockedAudioDevice(() => runtime.Time.UnscaledTimeAsDouble, audioFile.SampleRate);
        return new TappedAudioDevice(real, audioFile);
    }

    /// <summary>Records the snapshot about to be submitted for a step of <paramref name="step"/> seconds.</summary>
    public void Frame(InputSnapshot snapshot, Runtime runtime, float step) =>
        recorder?.Frame(snapshot, runtime.Screen, runtime.Time.UnscaledTimeAsDouble, step);

    /// <summary>Writes the report, if one is asked for; false (after a line in the log) when it could not be written.</summary>
    public bool WriteReport(HeadlessReport report, Winery.Engine.Logging.Log log)
    {
        if (reportPath is null) return true;
        try
        {
            string temp = reportPath + $".{Environment.ProcessId}.tmp";
            File.WriteAllText(temp, HeadlessReportJson.Serialize(report) + "\n");
            File.Move(temp, reportPath, overwrite: true);
            log.Info($"Report written to {reportPath}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The report could not be written to {reportPath}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (recorder is not null) recorder.Dispose();
        else recordStream?.Dispose();
        audioFile?.Dispose();
    }
}

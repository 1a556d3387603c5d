using Winery.Desktop.Headless;
using Winery.Engine.Logging;

namespace Winery.Desktop.Window;

/// <summary>
/// The log file and the settings of a run that may open a window, opened on a thread of their own
/// from the program's first moment, while the command line is read: the scene's load waits for
/// them, and it is what the first frame waits for. Until the command line has said how much the
/// console should show (<see cref="ReleaseConsole"/>), console lines are held back. A window run
/// takes the opened services over (<see cref="TakeOver"/>); any other way out disposes this, which
/// waits for the opening and closes them again.
/// </summary>
internal sealed class EarlyHost : IDisposable
{
    private readonly DeferredLogSink console = new();
    private readonly ILogSink realConsole;
    private readonly Task<HostServices> opening;
    private bool takenOver;

    private EarlyHost(HostEnvironment env)
    {
        realConsole = env.ConsoleSink;
        var held = env.WithConsoleSink(console);
        opening = Task.Run(() => HostServices.Start(held, Errors));
    }

    public static EarlyHost Begin(HostEnvironment env) => new(env);

    /// <summary>Every error line of the run, for its report and its exit code.</summary>
    public ErrorCollector Errors { get; } = new();

    /// <summary>The console's level is set: held lines go out now, later ones straight away.</summary>
    public void ReleaseConsole() => console.Attach([realConsole]);

    /// <summary>The opened log and settings, waited for; the caller now owns them (what opening them threw is thrown here).</summary>
    public HostServices TakeOver()
    {
        takenOver = true;
        ReleaseConsole();
        return opening.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        ReleaseConsole();
        if (takenOver) return;
        takenOver = true;
        ((IAsyncResult)opening).AsyncWaitHandle.WaitOne();
        if (opening.IsCompletedSuccessfully) opening.Result.Dispose();
    }
}

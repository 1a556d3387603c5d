using Winery.Engine.Core;

namespace Winery.Desktop.Window;

/// <summary>
/// The half of a window run's start that needs no window, on a thread of its own while the main
/// thread opens the window (each takes a good part of the start): the log and the settings, the
/// runtime, then the scene's load. Until the load is over that thread owns the runtime and its
/// log. Dispose it on every way out of the run: it waits for the load, then closes the log file.
/// </summary>
internal sealed class BackgroundStart : IDisposable
{
    private readonly TaskCompletionSource<(HostServices Host, Runtime Runtime)> made = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<int?> loading;
    private bool disposed;

    /// <param name="startHost">Opens the log and the settings.</param>
    /// <param name="prepare">Makes the runtime the scene loads into.</param>
    /// <param name="load">Loads the scene: null when it loaded, else the exit code.</param>
    public BackgroundStart(Func<HostServices> startHost, Func<HostServices, Runtime> prepare, Func<HostServices, Runtime, int?> load)
    {
        loading = Task.Run(() =>
        {
            HostServices? host = null;
            Runtime runtime;
            try
            {
                host = startHost();
                runtime = prepare(host);
            }
            catch (Exception e)
            {
                host?.Dispose();
                made.SetException(e);
                throw;
            }
            made.SetResult((host, runtime));
            return load(host, runtime);
        });
    }

    /// <summary>The log and the runtime, waited for; what making them threw is thrown here.</summary>
    public (HostServices Host, Runtime Runtime) Made => made.Task.GetAwaiter().GetResult();

    /// <summary>The open log and settings, waited for; null when they could not be made.</summary>
    public HostServices? HostOrNull()
    {
        ((IAsyncResult)made.Task).AsyncWaitHandle.WaitOne();
        return made.Task.IsCompletedSuccessfully ? made.Task.Result.Host : null;
    }

    /// <summary>Waits for the load: null when the scene loaded, else the exit code.</summary>
    public int? Loaded => loading.GetAwaiter().GetResult();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // However the run ends, the load's thread is done with the runtime and the log before the log closes.
        ((IAsyncResult)loading).AsyncWaitHandle.WaitOne();
        if (made.Task.IsCompletedSuccessfully) made.Task.Result.Host.Dispose();
    }
}

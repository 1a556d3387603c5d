namespace Winery.Desktop.Window;

/// <summary>
/// The display's checks (see <see cref="DisplayCheck"/>), started as early as the program can: the
/// connection, then whether its OpenGL will do, on a thread of their own while the command line is
/// read and the run is set up. The OpenGL check loads the driver (tens of ms), which the window's
/// own opening then finds loaded; its connection stays open until the window has closed. Nothing is
/// said here: a window run reports what was found, once it knows it is one.
/// </summary>
internal sealed class DisplayStart : IDisposable
{
    private readonly TaskCompletionSource<WindowProblem?> connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<WindowProblem?> openGl;
    private GlxProbe? probe;

    private DisplayStart(Func<string, string?> getVariable)
    {
        openGl = Task.Run(() =>
        {
            WindowProblem? problem;
            try
            {
                problem = DisplayCheck.Connect(getVariable, out probe);
            }
            catch (Exception e)
            {
                connected.SetException(e);
                throw;
            }
            connected.SetResult(problem);
            return problem is null && probe is { } open ? DisplayCheck.CheckOpenGl(open, getVariable) : null;
        });
    }

    public static DisplayStart Begin(Func<string, string?> getVariable)
    {
        // Before the checks' thread starts: it and the graphics library read the environment.
        ComposeTable.Apply(getVariable);
        return new DisplayStart(getVariable);
    }

    /// <summary>Why no window can open on the display at all (none named, no server there), or null; waits for the answer.</summary>
    public WindowProblem? Connection => connected.Task.GetAwaiter().GetResult();

    /// <summary>Why the display's OpenGL will not do, or null; waits for the answer.</summary>
    public WindowProblem? OpenGl => openGl.GetAwaiter().GetResult();

    public void Dispose()
    {
        ((IAsyncResult)openGl).AsyncWaitHandle.WaitOne();
        probe?.Dispose();
        probe = null;
    }
}

namespace Winery.Engine.Core;

/// <summary>
/// The time a runtime is the thread's <see cref="Runtime.Current"/>: made by
/// <see cref="Runtime.Enter"/>, ended by <see cref="Dispose"/> (a <c>using</c>). Scopes nest; leaving
/// one gives back the runtime that was current before it, or keeps this one when there was none,
/// so a tool or test can go on making objects in the runtime it last stepped.
/// </summary>
public readonly struct RuntimeScope : IDisposable
{
    private readonly Runtime entered;
    private readonly Runtime? previous;

    internal RuntimeScope(Runtime entered, Runtime? previous)
    {
        this.entered = entered;
        this.previous = previous;
    }

    public void Dispose() => Runtime.Leave(entered, previous);
}

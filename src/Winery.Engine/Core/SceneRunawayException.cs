namespace Winery.Engine.Core;

/// <summary>
/// The scene multiplied past what any sound scene does, and the runtime stopped it: more objects
/// than its limit, or clones made inside the creation hooks of clones, nested deeper than any design
/// nests them. Once thrown, the runtime is done: every later frame throws it again, and the host ends
/// the run. The message is one line that names the limit and the count.
/// </summary>
public sealed class SceneRunawayException : Exception
{
    public SceneRunawayException(string message, int limit, int count) : base(message)
    {
        Limit = limit;
        Count = count;
    }

    public SceneRunawayException()
    {
    }

    public SceneRunawayException(string message) : base(message)
    {
    }

    public SceneRunawayException(string message, Exception inner) : base(message, inner)
    {
    }

    /// <summary>The limit that was passed.</summary>
    public int Limit { get; }

    /// <summary>How many there were when the runtime stopped the scene.</summary>
    public int Count { get; }
}

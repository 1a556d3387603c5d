namespace Winery.Engine.Data;

/// <summary>A scene or template file that could not be loaded; the message lists every problem found.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message) : base(message)
    {
        Problems = new[] { message };
    }

    public SceneLoadException(IReadOnlyList<string> problems) : base(string.Join(Environment.NewLine, problems))
    {
        Problems = problems;
    }

    public SceneLoadException()
    {
        Problems = Array.Empty<string>();
    }

    public SceneLoadException(string message, Exception inner) : base(message, inner)
    {
        Problems = new[] { message };
    }

    public IReadOnlyList<string> Problems { get; }
}

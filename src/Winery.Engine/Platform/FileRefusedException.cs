namespace Winery.Engine.Platform;

/// <summary>
/// A file that <see cref="BoundedFile"/> would not read: not a regular file, or larger than the
/// reader allows. <see cref="Problem"/> says what is wrong in words that follow the file's name,
/// so a caller that names the file its own way (relative to the content folder, say) can reuse it.
/// </summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string path, string problem) : base($"{path} {problem}.")
    {
        FilePath = path;
        Problem = problem;
    }

    public FileRefusedException()
    {
        FilePath = "";
        Problem = "";
    }

    public FileRefusedException(string message) : base(message)
    {
        FilePath = "";
        Problem = message;
    }

    public FileRefusedException(string message, Exception inner) : base(message, inner)
    {
        FilePath = "";
        Problem = message;
    }

    /// <summary>The file as the caller named it.</summary>
    public string FilePath { get; }

    /// <summary>What is wrong, to follow the file's name: "is not a regular file (…)", "is larger than N bytes".</summary>
    public string Problem { get; }
}

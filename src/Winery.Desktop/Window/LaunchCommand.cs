using System.Text;

namespace Winery.Desktop.Window;

/// <summary>
/// How to start this program again, as the person at the keyboard would type it: hints such as
/// "run it under xvfb-run" are only useful with a command that exists. A shipped program on the
/// PATH is <c>winery</c>; a build started by <c>dotnet run</c> is that <c>dotnet run</c>; a
/// build's own program or <c>dotnet winery.dll</c> is named by its path.
/// </summary>
/// <param name="Program">The command that starts the program.</param>
/// <param name="OptionsMark">What comes between it and the program's options (<c>dotnet run</c>'s <c>--</c>).</param>
internal sealed record LaunchCommand(string Program, string OptionsMark = "")
{
    /// <summary>The command with <paramref name="options"/> for the program after it.</summary>
    public string With(string options) => Program + OptionsMark + " " + options;

    /// <summary>This process's command. Reads /proc, so it is worked out only when a message needs it.</summary>
    public static LaunchCommand OfThisProcess(Func<string, string?> getVariable) => Describe(new Facts
    {
        ProcessPath = Environment.ProcessPath,
        ParentArguments = ParentArguments(),
        PathVariable = getVariable("PATH"),
        CurrentDirectory = Environment.CurrentDirectory,
        AssemblyPath = Path.Combine(AppContext.BaseDirectory, "winery.dll"),
        ResolveFile = Resolve,
    });

    /// <summary>What the command is worked out from; tests hand in their own.</summary>
    internal sealed class Facts
    {
        public required string? ProcessPath { get; init; }

        /// <summary>The parent process's command line, program first; null when it cannot be read.</summary>
        public required IReadOnlyList<string>? ParentArguments { get; init; }

        public required string? PathVariable { get; init; }

        public required string CurrentDirectory { get; init; }

        /// <summary>The program's own assembly, which <c>dotnet</c> runs.</summary>
        public required string AssemblyPath { get; init; }

        /// <summary>The real file behind a path (links followed), or null when there is no file.</summary>
        public required Func<string, string?> ResolveFile { get; init; }
    }

    internal static LaunchCommand Describe(Facts facts)
    {
        if (DotnetRun(facts.ParentArguments) is { } run) return new LaunchCommand(run, " --");
        string? process = facts.ProcessPath;
        if (process is not null && Path.GetFileNameWithoutExtension(process) == "winery")
        {
            string? real = facts.ResolveFile(process);
            return new LaunchCommand(real is not null && OnPath("winery", facts) == real ? "winery" : Quote(Shorten(process, facts.CurrentDirectory, "./")));
        }
        return new LaunchCommand("dotnet " + Quote(Shorten(facts.AssemblyPath, facts.CurrentDirectory, "")));
    }

    /// <summary><c>dotnet run</c> and its own options, up to the <c>--</c> before the program's; null for any other parent.</summary>
    private static string? DotnetRun(IReadOnlyList<string>? parent)
    {
        if (parent is null || parent.Count < 2 || Path.GetFileNameWithoutExtension(parent[0]) != "dotnet" || parent[1] != "run") return null;
        var text = new StringBuilder("dotnet run");
        for (int i = 2; i < parent.Count && parent[i] != "--"; i++) text.Append(' ').Append(Quote(parent[i]));
        return text.ToString();
    }

    private static string? OnPath(string name, Facts facts)
    {
        foreach (var folder in (facts.PathVariable ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(folder)) continue;
            if (facts.ResolveFile(Path.Combine(folder, name)) is { } found) return found;
        }
        return null;
    }

    /// <summary>A path under the current folder relative to it (as a person would type it), any other in full.</summary>
    private static string Shorten(string path, string currentDirectory, string relativePrefix)
    {
        string relative = Path.GetRelativePath(currentDirectory, path);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? path : relativePrefix + relative;
    }

    /// <summary>Single quotes for the shell, where a word needs them.</summary>
    internal static string Quote(string word)
    {
        if (word.Length > 0 && word.All(c => char.IsAsciiLetterOrDigit(c) || "_-./:=@%+,".Contains(c, StringComparison.Ordinal))) return word;
        return "'" + word.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
    }

    private static string? Resolve(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return null;
            var target = file.ResolveLinkTarget(returnFinalTarget: true);
            return target is null ? file.FullName : Path.GetFullPath(target.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The parent's arguments from /proc (Linux); null elsewhere or when it has gone.</summary>
    private static string[]? ParentArguments()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // The parent is the fourth field, after the command name in parentheses (which may hold anything).
            string stat = File.ReadAllText("/proc/self/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (fields.Length < 2 || !int.TryParse(fields[1], System.Globalization.CultureInfo.InvariantCulture, out int parent)) return null;
            string line = File.ReadAllText($"/proc/{parent}/cmdline");
            return line.Split('\0', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

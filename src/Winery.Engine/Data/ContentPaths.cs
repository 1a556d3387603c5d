namespace Winery.Engine.Data;

/// <summary>
/// Names that scene data uses for other content files. They are checked before they touch the
/// file system: slash-separated segments of letters, digits, '_' and '-', never '..', never
/// rooted, so data can only ever name files below the content folder.
/// </summary>
internal static class ContentPaths
{
    public const string TemplatesFolder = "templates";

    public static bool IsValidName(string? name, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(name))
        {
            reason = "the name is empty.";
            return false;
        }
        if (name.Length > 200)
        {
            reason = "the name is longer than 200 characters.";
            return false;
        }
        int segmentStart = 0;
        for (int i = 0; i <= name.Length; i++)
        {
            if (i < name.Length && name[i] != '/')
            {
                char c = name[i];
                if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-'))
                {
                    reason = $"'{name}' may hold only letters, digits, '_', '-' and '/' between names.";
                    return false;
                }
                continue;
            }
            if (i == segmentStart)
            {
                reason = $"'{name}' has an empty part (a leading, trailing or double '/').";
                return false;
            }
            segmentStart = i + 1;
        }
        return true;
    }

    /// <summary>The file of template <paramref name="name"/> (already checked) under the content root.</summary>
    public static string TemplateFile(string contentRoot, string name) => UnderRoot(contentRoot, TemplatesFolder + "/" + name + ".json");

    /// <summary>
    /// A scene path as code gives it: a full path is taken as it is (the host chose it), a relative
    /// one is a content name, with or without ".json", below the content root.
    /// </summary>
    public static bool TryResolveScene(string contentRoot, string path, out string file, out string reason)
    {
        file = "";
        if (Path.IsPathFullyQualified(path))
        {
            file = path;
            reason = "";
            return true;
        }
        string name = path.Replace('\\', '/');
        if (name.EndsWith(".json", StringComparison.Ordinal)) name = name[..^5];
        if (!IsValidName(name, out reason)) return false;
        file = UnderRoot(contentRoot, name + ".json");
        return true;
    }

    private static string UnderRoot(string contentRoot, string relative)
    {
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        // The name check already rules escapes out; this keeps it so if the check ever loosens.
        var rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new InvalidOperationException($"'{relative}' is outside the content folder.");
        return full;
    }

    /// <summary>How a file is named in problems: relative to the content root when it is below it.</summary>
    public static string ForMessages(string contentRoot, string file)
    {
        var rel = Path.GetRelativePath(Path.GetFullPath(contentRoot), Path.GetFullPath(file));
        return rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel) ? file : rel.Replace('\\', '/');
    }
}

using System.Reflection;
using System.Runtime.InteropServices;

namespace Winery.Desktop;

/// <summary>
/// What this build is: its version and the commit it was built from (the build stamps it into the
/// program's informational version as "1.2.3+commit"; a build outside a git checkout has none).
/// </summary>
internal static class BuildInfo
{
    private static readonly string Informational =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static string Version => Split(Informational).Version;

    /// <summary>The commit's short hash, or null for a build made outside git.</summary>
    public static string? Commit => Split(Informational).Commit;

    /// <summary>What <c>winery --version</c> prints.</summary>
    public static string VersionLine => $"winery {Version} ({(Commit is { } c ? "commit " + c : "commit unknown")})";

    /// <summary>The first line a run writes to the log: enough to tell which build ran where.</summary>
    public static string StartLine =>
        $"Winery {Version}, {(Commit is { } c ? "commit " + c : "commit unknown")}, on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}; process {Environment.ProcessId}.";

    internal static (string Version, string? Commit) Split(string informational)
    {
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return (informational, null);
        string commit = informational[(plus + 1)..];
        if (commit.Length == 0) return (informational[..plus], null);
        return (informational[..plus], commit.Length > 12 ? commit[..12] : commit);
    }
}

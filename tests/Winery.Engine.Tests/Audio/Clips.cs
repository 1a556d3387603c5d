using Winery.Engine.Audio;
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Audio;

internal static class Clips
{
    /// <summary>A constant mono clip: every sample is <paramref name="level"/>, so gains read straight off the mix.</summary>
    public static AudioClip Dc(string name, float seconds, float level = 0.5f, int rate = 44100)
    {
        var samples = new float[(int)(seconds * rate)];
        Array.Fill(samples, level);
        return new AudioClip(name, samples, 1, rate);
    }

    /// <summary>The repository's own content folder, found upwards from the test binaries.</summary>
    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Winery.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The repository root (Winery.slnx) is not above the test binaries.");
    }

    public static Runtime NewRuntime(string? contentRoot = null) => new(new RuntimeOptions
    {
        RethrowFailures = true,
        ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"),
    });
}

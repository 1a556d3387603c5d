/*
 * Pins down when AnimatorController.LoadShared may hand out a graph it has already read. An
 * unchanged file gives the same instance, a changed one gives a new instance, and a failed load
 * leaves nothing behind that would answer for the file later. Both tests work on one temporary
 * file and rewrite it between calls.
 */
using Winery.Engine.Animation;
using Winery.Engine.Tests.Settings;

namespace Winery.Engine.Tests.Animation;

/// <summary>Graph files are read once per process, and again whenever the file changes.</summary>
public class AnimatorGraphSharingTests
{
    [Fact]
    public void Runtimes_share_a_graph_until_its_file_changes()
    {
        using var folder = new TempFolder();
        string file = folder["graph.json"];
        File.WriteAllText(file, AnimatorFixture.TwoStates());
        var first = AnimatorController.LoadShared(file, file);
        Assert.Same(first, AnimatorController.LoadShared(file, file));

        // Same length, new content: the stamp tells.
        File.WriteAllText(file, AnimatorFixture.TwoStates().Replace("\"Speed\"", "\"Pace!\"", StringComparison.Ordinal));
        // Two writes can fall within one tick of the file system's clock, so the time is pushed on
        // by a second to make the stamp differ for certain. The replacement also renames the
        // state's speedParameter, which keeps the graph valid.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(1));
        var second = AnimatorController.LoadShared(file, file);
        Assert.NotSame(first, second);
        Assert.Equal("Pace!", second.ParameterNames[0]);
    }

    [Fact]
    public void A_graph_that_failed_is_read_again_and_fails_or_loads_as_its_file_now_says()
    {
        using var folder = new TempFolder();
        string file = folder["graph.json"];
        File.WriteAllText(file, "{ \"layers\": [] }");
        Assert.Throws<AnimatorControllerException>(() => AnimatorController.LoadShared(file, file));
        Assert.Throws<AnimatorControllerException>(() => AnimatorController.LoadShared(file, file));

        File.WriteAllText(file, AnimatorFixture.TwoStates());
        Assert.Equal(new[] { "Idle", "Walking" }, AnimatorController.LoadShared(file, file).TriggerNames);
        // A graph that loaded well a moment ago must not be served once its file is gone.
        File.Delete(file);
        Assert.Throws<AnimatorControllerException>(() => AnimatorController.LoadShared(file, file));
    }
}

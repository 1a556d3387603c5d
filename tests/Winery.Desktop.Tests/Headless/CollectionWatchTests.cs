/*
 * Checks the garbage collection figures of a headless run from two sides. One test forces
 * collections around a CollectionWatch that it drives by hand, so it knows the exact counts. The
 * other plays the plant through HeadlessHarness and reads the report's "gc" section, where mostly
 * bounds can be asserted.
 */
using System.Globalization;
using Winery.Desktop.Headless;

namespace Winery.Desktop.Tests.Headless;

/// <summary>Collections are the whole process's: these run with the soaks, on their own.</summary>
[Collection(SoakCollection.Name)]
public class CollectionWatchTests
{
    [Fact]
    public void Collections_are_counted_by_their_oldest_generation_and_the_runs_own_are_left_out()
    {
        var watch = new CollectionWatch();
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        watch.AfterFrame();
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        watch.AfterFrame();
        // This full collection falls between pause and resume, so it must not show in the third
        // count below.
        watch.PauseWatching();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        watch.ResumeWatching();
        watch.AfterFrame();

        var report = watch.Report;
        // A generation 1 collection also collects generation 0, so a cumulative count would read
        // 2, 1, 0. Here a collection counts once, under the oldest generation it reached.
        Assert.Equal(new[] { 1, 1, 0 }, report.Collections);
        Assert.InRange(report.LongestPauseMilliseconds, 0, report.TotalPauseMilliseconds);

        // The watch is called after every frame, so its own work must not allocate and bring on
        // collections.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100_000; i++) watch.AfterFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_headless_report_carries_the_collections_of_its_frames()
    {
        using var harness = new HeadlessHarness();
        var report = harness.Report("--headless", "--seconds", "20", "--scene", HeadlessHarness.ScenePath("plant.json"));

        var gc = report["gc"]!;
        var collections = gc["collections"]!.AsArray().Select(n => (int)n!).ToArray();
        Assert.Equal(3, collections.Length);
        Assert.All(collections, c => Assert.True(c >= 0));
        double total = (double)gc["totalPauseMilliseconds"]!, longest = (double)gc["longestPauseMilliseconds"]!;
        Assert.InRange(longest, 0, total);
        // The run's own full collection at the end is not the game's.
        Assert.True(collections[2] == 0, string.Create(CultureInfo.InvariantCulture, $"{collections[2]} full collections in 20 s of the plant"));
    }
}

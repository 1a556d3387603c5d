/*
 * Holds the bucketed timing statistics of a run against exact ones. Exact sorts the full list of
 * values and serves as the reference for TickHistogram, whose answers may be off by one part in
 * 128. FrameRecorder is then fed three million frames to show that it allocates nothing while
 * recording and still gives the right count, median and mean allocation.
 */
using Winery.Desktop.Headless;

namespace Winery.Desktop.Tests.Headless;

public class FrameRecorderTests
{
    /// <summary>Nearest rank on the sorted values, the mean of the middle two for an even count's median: what the report always said.</summary>
    private static double Exact(long[] values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // For 5, 9, 1000 and 40000 the median is (9 + 1000) / 2 = 504.5.
        if (p == 0.5 && sorted.Length % 2 == 0) return (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
        // Ranks start at 1 and indexes at 0, hence the minus one: p = 0.99 of four values gives
        // ceil(3.96) - 1 = 3, the largest.
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public static TheoryData<string, long[]> Distributions()
    {
        // The fixed seed gives the same values on every run, so a failure can be repeated.
        var random = new Random(7);
        return new()
        {
            { "small, exact", Enumerable.Range(0, 1001).Select(_ => (long)random.Next(0, 128)).ToArray() },
            { "even count", new long[] { 5, 9, 1_000, 40_000 } },
            { "frame times", Enumerable.Range(0, 20_000).Select(_ => (long)(3_000 + 2_000 * random.NextDouble() + (random.Next(100) == 0 ? 200_000 : 0))).ToArray() },
            { "nine decades", Enumerable.Range(0, 5_000).Select(_ => (long)Math.Pow(10, 9 * random.NextDouble())).ToArray() },
            { "one value", new long[] { 123_456_789 } },
        };
    }

    [Theory]
    [MemberData(nameof(Distributions))]
    public void Percentiles_match_the_exact_ones_to_within_the_buckets_resolution(string kind, long[] ticks)
    {
        var histogram = new TickHistogram();
        foreach (long t in ticks) histogram.Add(t);

        foreach (double p in new[] { 0.5, 0.99 })
        {
            double exact = Exact(ticks, p);
            // Values under 128 must come back exactly; above that the allowance grows with the
            // value, so 504.5 may be off by about 3.9.
            double tolerance = exact < 128 ? 0 : exact / 128;
            Assert.True(Math.Abs(histogram.Percentile(p) - exact) <= tolerance, $"{kind}, p{p * 100}: {histogram.Percentile(p)} against {exact}");
        }
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-5L)]
    [InlineData(long.MaxValue)]
    [InlineData(1L << 62)]
    public void Any_duration_has_a_bucket(long ticks)
    {
        var histogram = new TickHistogram();
        histogram.Add(ticks);
        double value = histogram.Percentile(0.5);
        // A negative duration is expected to count as 0, and for 0 the range below shrinks to
        // exactly 0.
        double expected = Math.Max(0, ticks);
        Assert.InRange(value, expected - expected / 128, expected + expected / 128);
    }

    [Fact]
    public void Recording_keeps_its_size_however_long_the_run_and_a_short_run_counts_every_frame()
    {
        var recorder = new FrameRecorder(warmupFrames: 600);
        // Ten frames are far fewer than the 600 of warm-up, yet the median must already come from
        // them.
        for (int i = 0; i < 10; i++) recorder.Record(1_000, 0);
        AssertNear(1_000, recorder.MedianMicroseconds);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3_000_000; i++) recorder.Record(2_000 + i % 7, 16);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(3_000_010, recorder.Count);
        // The ten early frames allocated 0 bytes; even averaged in they give 15.99995, which
        // rounds to 16.000.
        Assert.Equal(16.0, recorder.AllocatedBytesPerFrame, 3);
        // The durations cycle through 2000 to 2006, so the middle one is 2003.
        AssertNear(2_003, recorder.MedianMicroseconds);
    }

    private static void AssertNear(long ticks, double microseconds)
    {
        double expected = ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency;
        Assert.InRange(microseconds, expected * (1 - 1 / 128.0), expected * (1 + 1 / 128.0));
    }
}

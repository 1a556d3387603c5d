using System.Numerics;

namespace Winery.Desktop.Headless;

/// <summary>
/// Counts of durations in stopwatch ticks, in a fixed number of buckets however long the run:
/// below 128 ticks every value has a bucket of its own; above, each power of two is cut into 64
/// buckets, so a bucket spans a sixty-fourth of its lower edge and its middle, which is what a
/// percentile reports, is within 0.8 % of any value in it. 3,712 buckets cover every
/// non-negative <see cref="long"/>.
/// </summary>
internal sealed class TickHistogram
{
    private const int ExactBits = 7;
    private const int Exact = 1 << ExactBits;
    private const int PerOctave = Exact / 2;

    /// <summary>Buckets for every non-negative long: the exact ones, then 64 for each shift from 1 to 56.</summary>
    public const int BucketCount = Exact + (63 - ExactBits) * PerOctave;

    private readonly long[] counts = new long[BucketCount];

    public long Count { get; private set; }

    public void Add(long ticks)
    {
        counts[BucketOf(Math.Max(0, ticks))]++;
        Count++;
    }

    /// <summary>
    /// The value at <paramref name="p"/> (0 to 1) by nearest rank, except that the median of an
    /// even count is the mean of the two middle values; 0 when empty.
    /// </summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        if (p == 0.5 && Count % 2 == 0) return (AtRank(Count / 2) + AtRank(Count / 2 + 1)) / 2.0;
        return AtRank(Math.Clamp((long)Math.Ceiling(p * Count), 1, Count));
    }

    internal static int BucketOf(long ticks)
    {
        if (ticks < Exact) return (int)ticks;
        int shift = BitOperations.Log2((ulong)ticks) - (ExactBits - 1);
        long top = ticks >> shift;
        return Exact + (shift - 1) * PerOctave + (int)(top - PerOctave);
    }

    /// <summary>The middle of a bucket: the value itself for an exact one.</summary>
    internal static double Middle(int bucket)
    {
        if (bucket < Exact) return bucket;
        int shift = (bucket - Exact) / PerOctave + 1;
        long top = (bucket - Exact) % PerOctave + PerOctave;
        long low = top << shift;
        return low + ((1L << shift) - 1) / 2.0;
    }

    // The value of the rank-th smallest (from 1) recorded duration, to the bucket's middle.
    private double AtRank(long rank)
    {
        long seen = 0;
        for (int b = 0; b < counts.Length; b++)
        {
            seen += counts[b];
            if (seen >= rank) return Middle(b);
        }
        return Middle(counts.Length - 1);
    }
}

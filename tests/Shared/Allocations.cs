namespace Winery.Tests;

/// <summary>
/// Bytes a piece of steady-state work allocates on this thread. The JIT's tiering and the test
/// runner allocate on their own schedule now and then; an allocation of the work itself shows in
/// every run, so the cleanest of a few runs is the honest figure.
/// </summary>
internal static class Allocations
{
    public static long Cleanest(Action work, int runs = 6)
    {
        long cleanest = long.MaxValue;
        for (int run = 0; run < runs && cleanest > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            cleanest = Math.Min(cleanest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return cleanest;
    }
}

namespace Winery.Desktop.Headless;

/// <summary>
/// The garbage collections of a run: how many of each generation, how long they paused the game
/// in all, and the longest pause between two frames. Read after every frame; a read is three
/// counters and the runtime's pause total, and allocates nothing.
/// </summary>
/// <remarks>
/// The runtime keeps a running total of pause time, not each pause, and asking it about single
/// collections allocates. So the longest pause is the longest growth of the total from one frame
/// to the next: the pause itself unless several collections fell between the same two frames,
/// when it is their sum, an upper bound. A frame budget is what a pause is judged by anyway.
/// Collections the run makes on purpose (a heap sample after a full collection) are left out by
/// bracketing them with <see cref="PauseWatching"/> and <see cref="ResumeWatching"/>.
/// </remarks>
internal sealed class CollectionWatch
{
    private const int Generations = 3;

    private readonly int[] collections = new int[Generations];
    private readonly int[] lastCounts = new int[Generations];
    private TimeSpan lastPauseTotal;
    private TimeSpan totalPause;
    private TimeSpan longestPause;

    public CollectionWatch() => Restart();

    /// <summary>Counts from now on.</summary>
    public void Restart()
    {
        Array.Clear(collections);
        totalPause = longestPause = TimeSpan.Zero;
        Mark();
    }

    /// <summary>Takes in what happened since the last read; call after every frame.</summary>
    public void AfterFrame()
    {
        for (int g = 0; g < Generations; g++)
        {
            int now = GC.CollectionCount(g);
            collections[g] += now - lastCounts[g];
            lastCounts[g] = now;
        }
        var pauses = GC.GetTotalPauseDuration();
        var paused = pauses - lastPauseTotal;
        lastPauseTotal = pauses;
        totalPause += paused;
        if (paused > longestPause) longestPause = paused;
    }

    /// <summary>Before a collection of the run's own: what happened so far counts.</summary>
    public void PauseWatching() => AfterFrame();

    /// <summary>After it: the collection itself does not count.</summary>
    public void ResumeWatching() => Mark();

    /// <summary>Each collection counted once, under the oldest generation it collected.</summary>
    public GcReport Report => new()
    {
        Collections = new[] { collections[0] - collections[1], collections[1] - collections[2], collections[2] },
        TotalPauseMilliseconds = totalPause.TotalMilliseconds,
        LongestPauseMilliseconds = longestPause.TotalMilliseconds,
    };

    private void Mark()
    {
        for (int g = 0; g < Generations; g++) lastCounts[g] = GC.CollectionCount(g);
        lastPauseTotal = GC.GetTotalPauseDuration();
    }
}

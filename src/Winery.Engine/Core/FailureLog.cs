namespace Winery.Engine.Core;

/// <summary>
/// Writes the failures of components' steps to the runtime's log without flooding it. A
/// component whose update throws every frame would otherwise write sixty stack traces a second
/// for as long as the game runs. The first failure of a component in a step with an exception
/// type is written in full; its repeats are counted and written as one line per second of
/// (unscaled) game time saying how many there were. A failure that stays quiet for a whole second
/// is forgotten, so that when it comes back it is written in full again.
/// </summary>
internal sealed class FailureLog
{
    /// <summary>Seconds of unscaled game time between two lines about the same failure.</summary>
    public const double RepeatWindowSeconds = 1.0;

    private readonly Runtime runtime;
    private readonly Dictionary<Key, Entry> open = new();
    private readonly List<Key> closing = new();

    private readonly record struct Key(Component? Component, string Step, Type Exception);

    private sealed class Entry
    {
        public required string Where { get; init; }

        public double WindowStart { get; set; }

        public long Repeats { get; set; }

        /// <summary>The latest repeat's message: the same kind of failure may say something new.</summary>
        public string LastMessage { get; set; } = "";
    }

    public FailureLog(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public void Report(Component? component, string step, Exception e)
    {
        var key = new Key(component, step, e.GetType());
        if (open.TryGetValue(key, out var entry))
        {
            entry.Repeats++;
            entry.LastMessage = e.Message;
            return;
        }
        string where = (object?)component is null ? "no component" : $"{component.GetType().Name} on '{SafeName(component)}'";
        open.Add(key, new Entry { Where = where, WindowStart = runtime.Time.UnscaledTimeAsDouble });
        runtime.Log.Error($"{step} failed in {where}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
    }

    /// <summary>Once a frame: writes the counts of the failures whose second is up, and forgets the quiet ones.</summary>
    public void EndFrame()
    {
        if (open.Count == 0) return;
        double now = runtime.Time.UnscaledTimeAsDouble;
        foreach (var (key, entry) in open)
        {
            // A small allowance: sixty steps of 1/60 s add up to a hair under one second in floats.
            double elapsed = now - entry.WindowStart;
            if (elapsed < RepeatWindowSeconds - 1e-6) continue;
            if (entry.Repeats == 0)
            {
                closing.Add(key);
                continue;
            }
            runtime.Log.Error($"{key.Step} failed in {entry.Where} again: {key.Exception.Name} {entry.Repeats} more time{(entry.Repeats == 1 ? "" : "s")} in the last {elapsed:0.0} s, the latest: {entry.LastMessage}");
            entry.Repeats = 0;
            entry.WindowStart = now;
        }
        for (int i = 0; i < closing.Count; i++) open.Remove(closing[i]);
        closing.Clear();
    }

    private static string SafeName(Component c)
    {
        try
        {
            return c.SceneObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }
}

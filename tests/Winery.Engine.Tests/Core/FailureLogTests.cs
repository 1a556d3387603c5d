/*
 * Checks how the failure log condenses a failure that repeats: one full entry, then one count line
 * a second, and a full entry again once a quiet second has passed. Fixture pairs a component that
 * throws from Update and LateUpdate with a recorder on an object made later, which shows whether
 * the frame goes on. Lines picks the sink's errors by step, as the two steps are logged apart. The
 * expected numbers rest on Run advancing sixty frames a second.
 */
using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Winery.Engine.Tests.Core;

public class FailureLogTests
{
    private const float Step = 1f / 60f;

    private sealed class Faulty : Component
    {
        public bool Failing { get; set; } = true;

        /// <summary>
        /// A factory, so each throw gets a new exception and a test can change the kind of failure
        /// between frames.
        /// </summary>
        public Func<Exception> Make { get; set; } = () => new InvalidOperationException("boom");

        public int LateCalls { get; private set; }

        protected internal override void Update()
        {
            if (Failing) throw Make();
        }

        protected internal override void LateUpdate()
        {
            LateCalls++;
            if (Failing) throw Make();
        }
    }

    private static (Runtime Rt, MemoryLogSink Sink, Faulty Faulty, List<string> Calls) Fixture()
    {
        var sink = new MemoryLogSink();
        var rt = new Runtime(new RuntimeOptions { LogSinks = new[] { sink } });
        var faulty = rt.CreateObject("bad").AddComponent<Faulty>();
        var calls = new List<string>();
        rt.CreateObject("good").AddComponent(new Recorder { Calls = calls });
        return (rt, sink, faulty, calls);
    }

    /// <summary>
    /// Full entries and count lines both begin with the step name and "failed", so both are
    /// returned. Matching at the start keeps "LateUpdate failed" out of the "Update" lines.
    /// </summary>
    private static string[] Lines(MemoryLogSink sink, string step) =>
        sink.Errors.Where(e => e.StartsWith(step + " failed", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_step_that_fails_every_frame_is_written_once_in_full_then_as_one_count_a_second_and_the_rest_of_the_frame_goes_on()
    {
        var (rt, sink, faulty, calls) = Fixture();

        // The first failure is in the first frame; a second later, and each second after, a count.
        rt.Run(60 * 5 + 1);

        var updates = Lines(sink, "Update");
        // Frame 1 is written in full; frames 61, 121, 181, 241 and 301 each close a second with 60
        // repeats, which makes six lines.
        Assert.Equal(6, updates.Length);
        Assert.Contains("Faulty on 'bad': InvalidOperationException: boom", updates[0], StringComparison.Ordinal);
        // A line break inside the entry marks one written in full; the tests below rely on the
        // same sign.
        Assert.Contains(Environment.NewLine, updates[0], StringComparison.Ordinal);
        for (int i = 1; i < updates.Length; i++)
            Assert.Contains("again: InvalidOperationException 60 more times in the last 1.0 s, the latest: boom", updates[i], StringComparison.Ordinal);
        Assert.Equal(6, Lines(sink, "LateUpdate").Length);
        Assert.Equal(301, calls.Count(c => c == "r.update"));
        Assert.Equal(301, calls.Count(c => c == "r.late"));
        Assert.Equal(301, faulty.LateCalls);
    }

    [Fact]
    public void A_failure_that_stops_gets_its_last_count_written_and_when_it_comes_back_after_a_quiet_second_it_is_written_in_full_again()
    {
        var (rt, sink, faulty, _) = Fixture();

        // Frame 1 is written in full and frames 2 to 30 are held back, hence the 29 in the count.
        // The 91 quiet frames lead to frame 121, two seconds after the first failure.
        rt.Run(30);
        faulty.Failing = false;
        // The count is due a second after the first failure, and the failure is forgotten a quiet second later.
        rt.Run(91);
        var updates = Lines(sink, "Update");
        Assert.Equal(2, updates.Length);
        Assert.Contains("29 more times", updates[1], StringComparison.Ordinal);

        faulty.Failing = true;
        rt.Run(1);
        updates = Lines(sink, "Update");
        Assert.Equal(3, updates.Length);
        Assert.Contains(Environment.NewLine, updates[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Another_kind_of_exception_from_the_same_step_is_written_in_full_on_its_own()
    {
        var (rt, sink, faulty, _) = Fixture();
        // Ten frames stay well under a second, so no count falls due before the exception changes.
        rt.Run(10);

        faulty.Make = () => new ArgumentException("other");
        rt.Run(10);

        var full = Lines(sink, "Update").Where(e => e.Contains(Environment.NewLine, StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, full.Length);
        Assert.Contains("InvalidOperationException: boom", full[0], StringComparison.Ordinal);
        Assert.Contains("ArgumentException: other", full[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Counts_are_written_while_the_game_is_paused_by_a_time_scale_of_zero()
    {
        var (rt, sink, _, _) = Fixture();
        rt.Time.TimeScale = 0f;

        // 181 frames give one full entry and three counts, so the second between counts must be
        // measured in unscaled time.
        rt.Run(60 * 3 + 1);

        Assert.Equal(4, Lines(sink, "Update").Length);
    }

    [Fact]
    public void Two_components_failing_alike_are_counted_apart()
    {
        var (rt, sink, _, _) = Fixture();
        rt.CreateObject("worse").AddComponent<Faulty>();

        // Each component gets its full entry in frame 1 and its own count in frame 61: two lines
        // apiece, four together.
        rt.Run(61);

        var updates = Lines(sink, "Update");
        Assert.Equal(4, updates.Length);
        Assert.Equal(2, updates.Count(e => e.Contains("'worse'", StringComparison.Ordinal)));
    }
}

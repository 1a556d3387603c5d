/*
 * Makes game code throw from six places and checks how the failure surfaces. Arrange turns a place
 * name into a runtime, a memory log sink, an action that sets the failure up, a check of the
 * failing piece and the owner text expected in the log. One theory runs this with RethrowFailures
 * off and reads the sink; the other runs it with the option on and expects GameFault to come out.
 * Two facts stand apart: Shared refuses an engine service, and Enter puts back the runtime that
 * was current on the thread.
 */
using Winery.Engine.Core;
using Winery.Engine.Logging;
using Winery.Engine.UI;

namespace Winery.Engine.Tests.Core;

/// <summary>
/// Every place where the engine runs game code reports a failure the same way: once through the
/// failure log, the frame going on, or as the original exception when the runtime is told to
/// rethrow. What becomes of the failing piece follows one rule: it goes on, except a routine,
/// which cannot resume after throwing and ends.
/// </summary>
public class FailureFunnelTests
{
    /// <summary>
    /// Assert.Throws matches the exact type, so a private exception type proves that the original
    /// came out and not a wrapper around it.
    /// </summary>
    private sealed class GameFault : Exception
    {
        public GameFault() : base("game code broke")
        {
        }
    }

    private sealed class Hooks : Component
    {
        public string FailIn { get; set; } = "";

        public int Updates { get; private set; }

        protected internal override void OnCreated()
        {
            if (FailIn == "OnCreated") throw new GameFault();
        }

        protected internal override void Update()
        {
            // Counted before the throw, so a failing update counts too: three frames give 3 only
            // if the component is still updated after it has failed.
            Updates++;
            if (FailIn == "Update") throw new GameFault();
        }
    }

    /// <summary>Clicks its button from its update, as the event system would.</summary>
    private sealed class Clicker : Component
    {
        public UiButton Button { get; set; } = null!;

        public List<string> Calls { get; } = new();

        public void Fail() => throw new GameFault();

        public void Note() => Calls.Add("binding");

        protected internal override void Update() => Button.Click();
    }

    /// <summary>
    /// The first advance adds "first" and yields; the next adds "second" and throws. An iterator
    /// that has thrown is finished, so nothing could run after that.
    /// </summary>
    private static IEnumerator<Wait> FailingRoutine(List<string> steps)
    {
        steps.Add("first");
        yield return Wait.NextFrame;
        steps.Add("second");
        throw new GameFault();
    }

    private static IEnumerator<Wait> WaitingOn(Func<bool> condition)
    {
        // The condition is called by whoever polls the wait, not by this body, so its exception
        // arises outside the iterator.
        yield return Wait.Until(condition);
    }

    // Each case puts failing game code in one place and says how the failure is named and what
    // must still be true of the failing piece after a few frames.
    public static TheoryData<string> Places => new()
    {
        "Update", "OnCreated", "a routine", "a routine's wait condition", "onClick[0]", "Clicked",
    };

    /// <summary>
    /// Act is handed back instead of being run here, because with rethrow on some places throw at
    /// once and that must happen inside Assert.Throws. Check is meant for after three logged
    /// frames.
    /// </summary>
    private static (Runtime Rt, MemoryLogSink Sink, Action Act, Action<Runtime> Check, string Where) Arrange(string place, bool rethrow)
    {
        var sink = new MemoryLogSink();
        var rt = new Runtime(new RuntimeOptions { LogSinks = new[] { sink }, RethrowFailures = rethrow });
        var host = rt.CreateObject("host");
        var steps = new List<string>();
        switch (place)
        {
            case "Update":
            {
                var hooks = (Hooks)host.AddComponent(new Hooks { FailIn = "Update" });
                return (rt, sink, () => { }, _ => Assert.Equal(3, hooks.Updates), "Hooks on 'host'");
            }
            case "OnCreated":
            {
                // Assigned only when AddComponent returns, so Check may use it in the logging run;
                // the rethrowing run discards Check.
                Hooks? hooks = null;
                return (rt, sink, () => hooks = (Hooks)host.AddComponent(new Hooks { FailIn = "OnCreated" }),
                    _ => Assert.Equal(3, hooks!.Updates), "Hooks on 'host'");
            }
            case "a routine":
            {
                var hooks = host.AddComponent<Hooks>();
                return (rt, sink, () => hooks.StartRoutine(FailingRoutine(steps)),
                    _ => Assert.Equal(new[] { "first", "second" }, steps), "Hooks on 'host'");
            }
            case "a routine's wait condition":
            {
                var hooks = host.AddComponent<Hooks>();
                int asked = 0;
                // The throw ends the routine, so the condition is asked once and not again in the
                // later frames.
                return (rt, sink, () => hooks.StartRoutine(WaitingOn(() => { asked++; throw new GameFault(); })),
                    _ => Assert.Equal(1, asked), "Hooks on 'host'");
            }
            default:
            {
                // The clicker clicks once a frame, so three frames must give three notes even
                // though another listener of the same click throws. The log names the button as
                // owner, not the component whose method failed.
                var buttonObject = rt.CreateObject("button");
                var button = buttonObject.AddComponent<UiButton>();
                var clicker = (Clicker)host.AddComponent(new Clicker { Button = button });
                if (place == "onClick[0]")
                {
                    // The failing binding goes first: that gives it index 0 in the logged name,
                    // and shows that the binding after it still runs.
                    button.onClick.Add(new UiCallBinding { target = clicker, method = nameof(Clicker.Fail) });
                    button.onClick.Add(new UiCallBinding { target = clicker, method = nameof(Clicker.Note) });
                }
                else
                {
                    button.Clicked += () => throw new GameFault();
                    button.onClick.Add(new UiCallBinding { target = clicker, method = nameof(Clicker.Note) });
                }
                return (rt, sink, () => { }, _ => Assert.Equal(3, clicker.Calls.Count), "UiButton on 'button'");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void A_failure_of_game_code_is_logged_once_under_its_step_and_owner_and_the_frame_goes_on(string place)
    {
        var (rt, sink, act, check, where) = Arrange(place, rethrow: false);
        var calls = new List<string>();
        // Made after the failing object and so updated after it; its three updates show that the
        // frames went on past the failure.
        rt.CreateObject("bystander").AddComponent(new Recorder { Calls = calls });

        act();
        rt.Run(3);

        // The "Update" case throws in three frames yet leaves one line, because repeats within the
        // first second are held back for a later count.
        var line = Assert.Single(sink.Errors);
        Assert.StartsWith($"{place} failed in {where}: GameFault: game code broke", line, StringComparison.Ordinal);
        Assert.Equal(3, calls.Count(c => c == "r.update"));
        check(rt);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void A_runtime_told_to_rethrow_lets_the_original_exception_out(string place)
    {
        var (rt, sink, act, _, _) = Arrange(place, rethrow: true);

        // Both calls belong inside: a failing OnCreated throws from act, a failing update or click
        // from Run.
        Assert.Throws<GameFault>(() =>
        {
            act();
            rt.Run(3);
        });
        Assert.Empty(sink.Errors);
    }

    [Fact]
    public void The_engine_keeps_its_own_services_out_of_the_shared_state_of_the_game()
    {
        var rt = new Runtime();

        var e = Assert.Throws<InvalidOperationException>(() => rt.Shared<Winery.Engine.Debugging.DebugView>());
        Assert.Contains("DebugView", e.Message, StringComparison.Ordinal);
        Assert.Same(rt.Shared<List<string>>(), rt.Shared<List<string>>());
    }

    [Fact]
    public void A_scope_gives_back_the_runtime_that_was_current_before_it_and_keeps_its_own_when_there_was_none()
    {
        var a = new Runtime();
        var b = new Runtime();
        // Gives this thread a current runtime, so the outer scope below has one to put back.
        a.MakeCurrent();

        using (b.Enter())
        {
            Assert.Same(b, Runtime.Current);
            using (a.Enter()) Assert.Same(a, Runtime.Current);
            Assert.Same(b, Runtime.Current);
        }
        Assert.Same(a, Runtime.Current);

        Runtime? afterwards = null;
        // A new thread starts without a current runtime, although this one has a. With nothing to
        // put back, the scope leaves b current there.
        var other = new Thread(() =>
        {
            using (b.Enter())
            {
            }
            afterwards = Runtime.Current;
        });
        other.Start();
        // The join must come before the read of afterwards, which the other thread writes.
        other.Join();
        Assert.Same(b, afterwards);
    }
}

/*
 * Pins down the order in which a StateMachine calls its states, by letting probe states and
 * conditions write into one shared list that each test compares with the expected sequence. Probes
 * log enter, tick and exit, and Cond logs the evaluation of a transition's condition. The last
 * test puts the same machine inside an AI component stepped by a Runtime, so the component's own
 * hooks land in the list too. Tests clear the list after set-up where the entries of the first
 * SetState would get in the way.
 */
using Core.AI.FSM;
using Winery.Engine.Core;

namespace Winery.Game.Tests.AI;

public class StateMachineTests
{
    private class Probe : IState
    {
        private readonly List<string> log;
        private readonly string name;

        public Probe(List<string> log, string name)
        {
            this.log = log;
            this.name = name;
        }

        public void OnEnter() => log.Add(name + ".enter");

        public void Tick() => log.Add(name + ".tick");

        public void OnExit() => log.Add(name + ".exit");
    }

    /// <summary>
    /// Each state needs a type of its own: the tests read type names, and the AI component keeps
    /// its states by type and refuses a second A.
    /// </summary>
    private sealed class A : Probe { public A(List<string> l) : base(l, "A") { } }

    private sealed class B : Probe { public B(List<string> l) : base(l, "B") { } }

    private sealed class C : Probe { public C(List<string> l) : base(l, "C") { } }

    /// <summary>
    /// Logs the name before working out the value, so a name missing from the log shows that the
    /// condition was not reached at all.
    /// </summary>
    private static Func<bool> Cond(List<string> log, string name, Func<bool> value) => () =>
    {
        log.Add(name);
        return value();
    };

    [Fact]
    public void The_first_state_is_entered_without_an_exit_and_raises_the_change()
    {
        var log = new List<string>();
        var sm = new StateMachine();
        var a = new A(log);
        sm.StateChanged += s => log.Add("changed:" + ((Probe)s).GetType().Name);
        sm.SetState(a);
        // Setting the current state again must add nothing, so the log still holds just the two
        // entries of the first call.
        sm.SetState(a);
        Assert.Equal(new[] { "A.enter", "changed:A" }, log);
        Assert.Null(sm.GetPreviousState());
        Assert.True(sm.UsesSharedEmptyTransitions);
    }

    [Fact]
    public void A_tick_that_switches_runs_conditions_exit_enter_change_then_the_new_tick()
    {
        var log = new List<string>();
        var sm = new StateMachine();
        var a = new A(log);
        var b = new B(log);
        var c = new C(log);
        // Both conditions out of a hold, but this one was added first and wins, so "a->c" never
        // shows up in the log.
        sm.AddTransition(a, b, Cond(log, "a->b", () => true));
        sm.AddTransition(a, c, Cond(log, "a->c", () => true));
        sm.AddTransition(b, c, Cond(log, "b->c", () => true));
        sm.SetState(a);
        sm.StateChanged += _ => log.Add("changed");
        log.Clear();

        sm.Tick();
        // One Tick makes at most one switch here: "b->c" would hold too, yet B gets its tick and
        // the move to C waits for the next call.
        Assert.Equal(new[] { "a->b", "A.exit", "B.enter", "changed", "B.tick" }, log);
        Assert.Same(a, sm.GetPreviousState());
        sm.Tick();
        Assert.Same(b, sm.GetPreviousState());
        Assert.Equal(typeof(C).FullName, sm.CurrentStateName);
    }

    [Fact]
    public void Any_state_transitions_come_first_even_when_their_target_is_current()
    {
        var log = new List<string>();
        var sm = new StateMachine();
        var a = new A(log);
        var b = new B(log);
        // The target is already current, so the match causes no exit or enter; a just ticks, and
        // "a->b" is not looked at.
        sm.AddAnyTransition(a, Cond(log, "any->a", () => true));
        sm.AddTransition(a, b, Cond(log, "a->b", () => true));
        sm.SetState(a);
        log.Clear();
        sm.Tick();
        sm.Tick();
        Assert.Equal(new[] { "any->a", "A.tick", "any->a", "A.tick" }, log);
    }

    [Fact]
    public void Before_any_state_only_any_state_transitions_are_looked_at_and_nothing_ticks()
    {
        var log = new List<string>();
        var sm = new StateMachine();
        var a = new A(log);
        // This condition would hold, but it belongs to a state that has not been entered, so only
        // "any" is logged.
        sm.AddTransition(a, a, Cond(log, "a->a", () => true));
        sm.AddAnyTransition(a, Cond(log, "any", () => false));
        sm.Tick();
        Assert.Equal(new[] { "any" }, log);
        Assert.Throws<InvalidOperationException>(() => sm.CurrentStateName);
    }

    [Fact]
    public void A_list_made_after_entering_a_state_without_transitions_is_seen_only_after_reentry()
    {
        var log = new List<string>();
        var sm = new StateMachine();
        var a = new A(log);
        var b = new B(log);
        sm.SetState(a);
        // The machine entered a while it had no transitions and does not notice this one during
        // that stay. Going to b and back picks it up, and the next tick switches.
        sm.AddTransition(a, b, () => true);
        sm.Tick();
        Assert.Same(a, sm.CurrentState);
        sm.SetState(b);
        sm.SetState(a);
        sm.Tick();
        Assert.Same(b, sm.CurrentState);
    }

    private sealed class Bot : Core.AI.AI
    {
        public readonly List<string> Calls = new();
        public bool Go;

        protected override void InitStateMachine()
        {
            StateMachine = new StateMachine();
            StatesByType = new Dictionary<Type, IState>();
            var a = AddState(new A(Calls));
            var b = AddState(new B(Calls));
            At(a, b, () => Go);
            DefaultState = a;
            // Entering the default state here puts "A.enter" ahead of the first "update".
            StateMachine.SetState(DefaultState);
        }

        protected override void OnAwake() => Calls.Add("awake");

        protected override void OnStart() => Calls.Add("start");

        protected override void OnUpdate()
        {
            Calls.Add("update");
            // Set before the machine ticks in the same frame, so the first tick already leaves A
            // and "A.tick" never appears.
            Go = true;
        }

        public void AddDuplicate() => AddState(new A(Calls));
    }

    [Fact]
    public void The_component_runs_awake_start_init_and_then_its_update_before_each_tick()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var bot = rt.CreateObject("bot").AddComponent<Bot>();
        rt.Step(1f / 60f);
        Assert.Equal(new[] { "awake", "start", "A.enter", "update", "A.exit", "B.enter", "B.tick" }, bot.Calls);
        Assert.Throws<ArgumentException>(bot.AddDuplicate);
    }
}

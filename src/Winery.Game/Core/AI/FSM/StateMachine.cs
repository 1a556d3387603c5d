namespace Core.AI.FSM;

/// <summary>
/// A small finite-state machine. Outgoing transitions are keyed by the class of the source state;
/// any-state transitions are looked at first, and the first true condition wins.
/// </summary>
public sealed class StateMachine
{
    // Shared by every machine for state classes without transitions; never added to.
    private static readonly List<Transition> EmptyTransitions = new(0);

    private IState? currentState;
    private IState? previousState;
    private readonly Dictionary<Type, List<Transition>> transitions = new();
    private List<Transition> currentTransitions = new();
    private readonly List<Transition> anyTransitions = new();

    public event Action<IState>? StateChanged;

    /// <summary>The full class name of the current state, for display only.</summary>
    public string CurrentStateName =>
        (currentState ?? throw new InvalidOperationException("The state machine has no current state.")).GetType().FullName!;

    /// <summary>The current state, or null before the first <see cref="SetState"/>.</summary>
    public IState? CurrentState => currentState;

    internal bool UsesSharedEmptyTransitions => ReferenceEquals(currentTransitions, EmptyTransitions);

    public void Tick()
    {
        var transition = GetTransition();
        if (transition != null) SetState(transition.To);
        currentState?.Tick();
    }

    public void SetState(IState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (ReferenceEquals(state, currentState)) return;

        currentState?.OnExit();
        previousState = currentState;
        currentState = state;

        currentTransitions = transitions.TryGetValue(currentState.GetType(), out var list) ? list : EmptyTransitions;

        currentState.OnEnter();
        StateChanged?.Invoke(currentState);
    }

    public void AddTransition(IState from, IState to, Func<bool> predicate)
    {
        if (!transitions.TryGetValue(from.GetType(), out var list))
        {
            list = new List<Transition>();
            transitions[from.GetType()] = list;
        }
        list.Add(new Transition(to, predicate));
    }

    public void AddAnyTransition(IState state, Func<bool> predicate) => anyTransitions.Add(new Transition(state, predicate));

    public IState? GetPreviousState() => previousState;

    private Transition? GetTransition()
    {
        for (int i = 0; i < anyTransitions.Count; i++)
            if (anyTransitions[i].Condition()) return anyTransitions[i];
        for (int i = 0; i < currentTransitions.Count; i++)
            if (currentTransitions[i].Condition()) return currentTransitions[i];
        return null;
    }
}


using Core.AI.FSM;
using Winery.Engine.Core;

namespace Core.AI;

/// <summary>
/// A component that owns a state machine: created → <see cref="OnAwake"/>; before the first
/// frame → <see cref="OnStart"/> then <see cref="InitStateMachine"/>; every frame →
/// <see cref="OnUpdate"/> then one machine tick.
/// </summary>
public abstract class AI : Component
{
    protected StateMachine StateMachine = null!;
    protected Dictionary<Type, IState> StatesByType = null!;
    protected IState DefaultState = null!;

    protected IState PreviousState => StateMachine.GetPreviousState()!;

    protected sealed override void OnCreated() => OnAwake();

    protected sealed override void OnStarted()
    {
        OnStart();
        InitStateMachine();
    }

    protected sealed override void Update()
    {
        OnUpdate();
        StateMachine.Tick();
    }

    /// <summary>Builds the machine: states with <see cref="AddState"/>, transitions with <see cref="At"/>, then enters <see cref="DefaultState"/>.</summary>
    protected abstract void InitStateMachine();

    protected virtual void OnAwake() { }

    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    /// <summary>Registers <paramref name="state"/> under its class; a second state of one class is refused.</summary>
    protected IState AddState(IState state)
    {
        StatesByType.Add(state.GetType(), state);
        return state;
    }

    protected void At(IState from, IState to, Func<bool> condition) => StateMachine.AddTransition(from, to, condition);
}

namespace Core.AI.FSM;

/// <summary>One state of a <see cref="StateMachine"/>.</summary>
public interface IState
{
    /// <summary>Once when the machine switches to this state, after the previous state's exit.</summary>
    void OnEnter();

    /// <summary>Once per machine tick while this state is current.</summary>
    void Tick();

    /// <summary>Once when the machine switches away from this state.</summary>
    void OnExit();
}

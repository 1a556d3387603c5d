namespace Core.AI.FSM;

/// <summary>A guarded move to <see cref="To"/>, taken when <see cref="Condition"/> holds.</summary>
public sealed class Transition
{
    public Transition(IState to, Func<bool> condition)
    {
        To = to;
        Condition = condition;
    }

    public Func<bool> Condition { get; set; }

    public IState To { get; set; }
}

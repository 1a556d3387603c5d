/*
 * Halts the agent on entry and switches the animator to idle. Tick and OnExit do nothing, so the
 * agent stays stopped until an approach state clears IsStopped as its walk begins.
 */
using Core.AI.FSM;
using Core.Animations;
using Winery.Engine.Navigation;

namespace Core.AI.Worker.States;

/// <summary>Stands still and plays the idle animation.</summary>
public sealed class IdleState : IState
{
    private readonly WorkerAnimationController animationController;
    private readonly NavAgent agent;

    public IdleState(WorkerAnimationController animationController, NavAgent agent)
    {
        this.animationController = animationController;
        this.agent = agent;
    }

    public void OnEnter()
    {
        agent.IsStopped = true;
        animationController.PlayDirectly(WorkerAnimations.Idle);
    }

    public void Tick() { }

    public void OnExit() { }
}

using System.Numerics;
using Core.AI.FSM;
using Core.Animations;
using Winery.Engine.Core;
using Winery.Engine.Navigation;

namespace Core.AI.Worker.States;

/// <summary>
/// Walk the agent to a target while playing a moving animation, then act once on arrival. The
/// random delay applies to a state object's first entry only, which staggers the workers' first walk.
/// An action that cannot be done yet says so, and is tried again at every tick until it is done.
/// </summary>
public abstract class ApproachWithActionState : IState
{
    private const float ZeroRangeEpsilon = 0.00001f;

    private readonly NavAgent agent;
    private readonly WorkerAnimationController animationController;
    private readonly WorkerAnimations movingAnimation;
    private Vector2 delayRangeBeforeApproach;
    private bool performedAction;
    private bool initialized;
    private RoutineHandle? initializeRoutine;

    protected ApproachWithActionState(NavAgent agent, WorkerAnimations movingAnimation, WorkerAnimationController animationController, Vector2 delayRangeBeforeApproach)
    {
        this.agent = agent;
        this.movingAnimation = movingAnimation;
        this.animationController = animationController;
        this.delayRangeBeforeApproach = delayRangeBeforeApproach;
    }

    public void OnEnter()
    {
        OnEnterOverride();
        if ((delayRangeBeforeApproach - Vector2.Zero).LengthSquared() < ZeroRangeEpsilon * ZeroRangeEpsilon)
        {
            Initialize();
        }
        else
        {
            float delay = animationController.Random.Range(delayRangeBeforeApproach.X, delayRangeBeforeApproach.Y);
            initializeRoutine = animationController.StartRoutine(InitializeWithDelay(delay));
        }
        delayRangeBeforeApproach = Vector2.Zero;
    }

    public void Tick()
    {
        if (NavMeshUtils.HasReachedDestination(agent) && !performedAction && initialized)
            performedAction = PerformAction();
    }

    public void OnExit()
    {
        if (initializeRoutine is { } handle)
        {
            animationController.StopRoutine(handle);
            initializeRoutine = null;
        }
        OnExitOverride();
    }

    protected abstract Vector3 GetTargetPosition();

    protected virtual void OnEnterOverride() { }

    protected virtual void OnExitOverride() { }

    /// <summary>The action on arrival; false when it could not be done yet, to be tried again at the next tick.</summary>
    protected virtual bool PerformAction() => true;

    private IEnumerator<Wait> InitializeWithDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        Initialize();
        initializeRoutine = null;
    }

    private void Initialize()
    {
        performedAction = false;
        initialized = true;
        agent.IsStopped = false;
        agent.SetDestination(GetTargetPosition());
        animationController.PlayDirectly(movingAnimation);
        OnEnterOverride();
    }
}

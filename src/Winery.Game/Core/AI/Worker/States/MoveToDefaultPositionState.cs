/*
 * Reuses the base class's walk with a fixed target and turns arrival into the InDefaultPosition
 * flag, which the worker's state machine polls to go from home to idle.
 */
using System.Numerics;
using Core.Animations;
using Winery.Engine.Navigation;

namespace Core.AI.Worker.States;

/// <summary>Walks the worker back to where it stood when the scene started.</summary>
public sealed class MoveToDefaultPositionState : ApproachWithActionState
{
    private readonly Vector3 targetPosition;

    public MoveToDefaultPositionState(NavAgent agent, Vector3 targetPosition, WorkerAnimations movingAnimation, WorkerAnimationController animationController, Vector2 delayRangeBeforeApproach)
        : base(agent, movingAnimation, animationController, delayRangeBeforeApproach)
    {
        this.targetPosition = targetPosition;
    }

    public bool InDefaultPosition { get; set; }

    /// <summary>
    /// Runs on entry and again when the walk starts, so a flag left from an earlier trip cannot end
    /// this one.
    /// </summary>
    protected override void OnEnterOverride() => InDefaultPosition = false;

    protected override Vector3 GetTargetPosition() => targetPosition;

    protected override bool PerformAction()
    {
        InDefaultPosition = true;
        return true;
    }
}

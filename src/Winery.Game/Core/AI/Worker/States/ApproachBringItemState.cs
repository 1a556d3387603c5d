using System.Numerics;
using Core.Animations;
using Winery.Engine.Navigation;

namespace Core.AI.Worker.States;

/// <summary>Walks the carried item to the job's input place and hands it over.</summary>
public sealed class ApproachBringItemState : ApproachWithActionState
{
    private readonly Worker worker;

    public ApproachBringItemState(Worker worker, NavAgent agent, WorkerAnimations movingAnimation, WorkerAnimationController animationController, Vector2 delayRangeBeforeApproach)
        : base(agent, movingAnimation, animationController, delayRangeBeforeApproach)
    {
        this.worker = worker;
    }

    protected override Vector3 GetTargetPosition() => worker.CurrentTakeawayInputGroup!.InputPlace.GetApproachPosition;

    protected override void PerformAction()
    {
        var item = worker.RemoveItem();
        var inputPlace = worker.CurrentTakeawayInputGroup!.InputPlace;

        // Release first, so the input place counts the reserved place as free for this item.
        inputPlace.UnlockPlaceInTakeaway();
        inputPlace.AddItem(item!);
        Core.Production.ProductionStats.Of(worker.Runtime).ItemDelivered();
        worker.CurrentTakeawayInputGroup = null;
    }
}

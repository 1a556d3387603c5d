using System.Numerics;
using Core.Animations;
using Core.Production;
using Winery.Engine.Navigation;

namespace Core.AI.Worker.States;

/// <summary>Walks the carried item to the job's input place and hands it over once the place can take it.</summary>
public sealed class ApproachBringItemState : ApproachWithActionState
{
    private readonly Worker worker;
    private bool waiting;

    public ApproachBringItemState(Worker worker, NavAgent agent, WorkerAnimations movingAnimation, WorkerAnimationController animationController, Vector2 delayRangeBeforeApproach)
        : base(agent, movingAnimation, animationController, delayRangeBeforeApproach)
    {
        this.worker = worker;
    }

    protected override Vector3 GetTargetPosition() => worker.CurrentTakeawayInputGroup!.InputPlace.GetApproachPosition;

    protected override void OnEnterOverride() => waiting = false;

    protected override bool PerformAction()
    {
        var inputPlace = worker.CurrentTakeawayInputGroup!.InputPlace;

        // Release first, so the input place counts the reserved place as free for this item.
        inputPlace.UnlockPlaceInTakeaway();
        if (!inputPlace.CanTakeDelivery())
        {
            // A refused item would be left lying here: keep it, and its place, and ask again next tick.
            inputPlace.LockPlaceInTakeaway();
            if (!waiting) ProductionStats.Of(worker.Runtime).HandOverWaited();
            waiting = true;
            return false;
        }
        var item = worker.RemoveItem();
        inputPlace.AddItem(item!);
        ProductionStats.Of(worker.Runtime).ItemDelivered();
        worker.CurrentTakeawayInputGroup = null;
        return true;
    }
}

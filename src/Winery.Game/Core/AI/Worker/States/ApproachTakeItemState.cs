using System.Numerics;
using Core.Animations;
using Winery.Engine.Navigation;

namespace Core.AI.Worker.States;

/// <summary>Walks to the job's takeaway and takes the item nearest to the worker.</summary>
public sealed class ApproachTakeItemState : ApproachWithActionState
{
    private readonly Worker worker;

    public ApproachTakeItemState(Worker worker, NavAgent agent, WorkerAnimations movingAnimation, WorkerAnimationController animationController, Vector2 delayRangeBeforeApproach)
        : base(agent, movingAnimation, animationController, delayRangeBeforeApproach)
    {
        this.worker = worker;
    }

    /// <summary>The last arrival found nothing to take.</summary>
    public bool TookNoItem { get; private set; }

    protected override void OnEnterOverride() => TookNoItem = false;

    protected override Vector3 GetTargetPosition() => worker.CurrentTakeawayInputGroup!.TakeawayFrom.GetTakeawayPosition();

    protected override void PerformAction()
    {
        var group = worker.CurrentTakeawayInputGroup!;
        var takeaway = group.TakeawayFrom;
        var item = takeaway.GetClosestItem(worker.Transform.Position);

        // The claim taken when the job was chosen ends on arrival, item or not.
        takeaway.LockedItemCount--;

        if (item != null)
        {
            takeaway.RemoveItem(item);
            worker.AddItem(item);
            group.InputPlace.LockPlaceInTakeaway();
        }
        else
        {
            TookNoItem = true;
            worker.CurrentTakeawayInputGroup = null;
        }
    }
}

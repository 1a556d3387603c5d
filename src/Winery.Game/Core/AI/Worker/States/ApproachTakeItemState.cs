using System.Numerics;
using Core.Animations;
using Core.Production;
using Core.Production.Items;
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

    /// <summary>The last arrival took nothing: there was no item, or nowhere to bring one.</summary>
    public bool TookNoItem { get; private set; }

    protected override void OnEnterOverride() => TookNoItem = false;

    protected override Vector3 GetTargetPosition() => worker.CurrentTakeawayInputGroup!.TakeawayFrom.GetTakeawayPosition();

    protected override bool PerformAction()
    {
        var group = worker.CurrentTakeawayInputGroup!;
        var takeaway = group.TakeawayFrom;

        // Asked before the takeaway is, since a car makes a new item for every pick-up. Another
        // worker may have reserved the last place there since this one chose the job; the item is
        // better left where it is than carried to a place that has to refuse it.
        Item? item = null;
        if (group.InputPlace.CanReserveDelivery()) item = takeaway.GetClosestItem(worker.Transform.Position);
        else ProductionStats.Of(worker.Runtime).PickUpLeft();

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
        return true;
    }
}

/*
 * Drives a worker through idle, take, bring and home with transitions that only read shared state.
 * OnUpdate puts a job in CurrentTakeawayInputGroup, which sends the worker to take; the take state
 * clears it after an empty pick-up, the bring state after delivery. The carried item, set by
 * AddItem and cleared by RemoveItem, moves the worker from take to bring and from bring to home.
 */
using System.Numerics;
using Core.AI.FSM;
using Core.AI.Worker.States;
using Core.Animations;
using Core.Production;
using Core.Production.Items;
using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.Navigation;

namespace Core.AI.Worker;

/// <summary>
/// A worker character: serves one job of its priority-ordered list at a time — claim an item,
/// walk to the takeaway, take it, bring it to the input place — then goes to the next job or home.
/// </summary>
public sealed class Worker : AI
{
    [SceneField(Required = true)] public WorkerAnimationController workerAnimationController = null!;
    [SceneField(Required = true)] public NavAgent agent = null!;
    [SceneField] public SceneObject? cart;
    [SceneField] public TransformByItemTypeDictionary transformsByType = new();
    [SceneField] public List<TakeawayInputGroup> takeawayInputGroups = new();
    [SceneField] public Vector2 delayRangeBeforeApproach;

    private Item? item;
    private Vector3 initialPosition;

    public TakeawayInputGroup? CurrentTakeawayInputGroup { get; set; }

    /// <summary>The carried item, if any.</summary>
    public Item? Item => item;

    protected override void OnAwake()
    {
        // The home state receives this position by value, so it has to be set before
        // InitStateMachine runs.
        initialPosition = Transform.Position;
        if (cart != null) cart.SetActive(false);
    }

    protected override void OnEnabled() => ProductionRegistry.Of(Runtime).Add(this);

    protected override void OnDisabled() => ProductionRegistry.Of(Runtime).Remove(this);

    protected override void InitStateMachine()
    {
        StateMachine = new StateMachine();
        StatesByType = new Dictionary<Type, IState>();

        var idle = AddState(new IdleState(workerAnimationController, agent));
        var take = (ApproachTakeItemState)AddState(new ApproachTakeItemState(this, agent, WorkerAnimations.Walking, workerAnimationController, delayRangeBeforeApproach));
        var bring = AddState(new ApproachBringItemState(this, agent, WorkerAnimations.MovingCart, workerAnimationController, Vector2.Zero));
        var home = (MoveToDefaultPositionState)AddState(new MoveToDefaultPositionState(agent, initialPosition, WorkerAnimations.Walking, workerAnimationController, Vector2.Zero));

        Func<bool> canTakeItem = () => CurrentTakeawayInputGroup != null;
        Func<bool> hasItem = () => item != null;
        // A missing item alone is also true during the walk to the takeaway; the flag limits this
        // to an arrival that took nothing.
        Func<bool> tookNoItem = () => item == null && take.TookNoItem;
        // While the input place refuses the item the worker keeps holding it, so it stays in the
        // bring state.
        Func<bool> hasNoItem = () => item == null;
        Func<bool> reachedDefaultPosition = () => home.InDefaultPosition;

        At(idle, take, canTakeItem);
        At(take, bring, hasItem);
        At(take, home, tookNoItem);
        At(bring, home, hasNoItem);
        At(home, idle, reachedDefaultPosition);
        // A job found during the walk home starts at once, without first reaching the default
        // position.
        At(home, take, canTakeItem);

        DefaultState = idle;
        StateMachine.SetState(idle);
    }

    protected override void OnUpdate()
    {
        // The job stays set from choice to delivery or empty pick-up, so a worker never claims a
        // second item meanwhile.
        if (CurrentTakeawayInputGroup != null) return;

        // List order is priority: neither distance nor chance decides.
        TakeawayInputGroup? chosen = null;
        for (int i = 0; i < takeawayInputGroups.Count; i++)
        {
            var group = takeawayInputGroups[i];
            // With jobs A and B, if A has items but its input place cannot receive, B is chosen;
            // the next search starts at A again.
            if (group.TakeawayFrom.HasItems() && group.InputPlace.CanReceiveItem())
            {
                chosen = group;
                break;
            }
        }

        CurrentTakeawayInputGroup = chosen;
        // Claims one item for the walk. ApproachTakeItemState lowers the count on arrival, so one
        // worker's claim takes it from 0 to 1 and back to 0.
        if (chosen != null) chosen.TakeawayFrom.LockedItemCount++;
    }

    public void AddItem(Item newItem)
    {
        item = newItem;
        // The item's type needs an anchor in transformsByType.
        newItem.Transform.SetParent(transformsByType[newItem.Type]);
        newItem.Transform.ResetLocal();
        newItem.SetMoving();
    }

    /// <summary>Takes the carried item off the worker; a destroyed one is handed back as it is.</summary>
    public Item? RemoveItem()
    {
        var held = item;
        if (held != null)
        {
            held.Transform.SetParent(null, true);
            held.StopMoving();
            item = null;
        }
        return held;
    }
}

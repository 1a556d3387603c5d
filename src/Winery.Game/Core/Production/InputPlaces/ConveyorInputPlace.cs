using System.Numerics;
using System.Runtime.InteropServices;
using Core.Animations;
using Core.Production.Items;
using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.Paths;

namespace Core.Production.InputPlaces;

/// <summary>
/// A conveyor: every item it receives rides a holder along one of its paths and is handed to the
/// output takeaway when the holder enters the line's end trigger. The entrance stays closed for
/// <see cref="freeLineIn"/> seconds after each item, which spaces the items along the belt.
/// </summary>
public sealed class ConveyorInputPlace : InputPlaceBase
{
    private const float InitialDistanceTravelled = 0f;

    [SceneField(Required = true)] public ItemHolderOnLine itemHolderOnLineTemplate = null!;
    [SceneField(Required = true)] public List<BezierPath> linePaths = new();
    [SceneField] public float itemMovementSpeedOnLine = 1f;
    [SceneField] public float freeLineIn = 1f;
    [SceneField(Required = true)] public ConveyorEquipmentAnimationPlayer animationPlayer = null!;

    private List<ItemHolderOnLine> itemHoldersOnLine = new();
    private BezierPath? currentLinePath;
    // Per path of linePaths, the poses its holders were given at each step.
    private RidePoses[] ridePoses = Array.Empty<RidePoses>();
    private RidePoses? currentRidePoses;
    private bool isLineFree;
    private bool animationPlaying;
    private Action<ItemHolderOnLine>? onReachedLineEnd;

    /// <summary>The holders on the line, oldest first.</summary>
    public IReadOnlyList<ItemHolderOnLine> ItemHolders => itemHoldersOnLine;

    protected override void OnCreated()
    {
        itemHoldersOnLine = new List<ItemHolderOnLine>();
        isLineFree = true;
        onReachedLineEnd = OnItemHolderReachedLineEnd;
    }

    public override bool CanReceiveItem() => isLineFree && takeaway.HasFreeItemPlaces();

    /// <summary>A line takes every item brought to it, its entrance open or not: what finds no room at its end waits there.</summary>
    public override bool CanTakeDelivery() => true;

    /// <summary>A worker sets off with an item for the line only while its takeaway has room for one more.</summary>
    public override bool CanReserveDelivery() => takeaway.HasFreeItemPlaces();

    public override void AddItem(Item item)
    {
        isLineFree = false;
        var holder = CreateItemHolder();
        holder.PutItem(item);
        itemHoldersOnLine.Add(holder);
        holder.ReachedLineEnd += onReachedLineEnd;
        currentLinePath = linePaths.GetRandom();
        currentRidePoses = RidePosesOf(currentLinePath);
        holder.Transform.Position = currentLinePath.GetPointAtDistance(InitialDistanceTravelled);
        holder.Transform.Rotation = currentLinePath.GetRotationAtDistance(InitialDistanceTravelled);
        // A place is kept only where there is one: a reservation without a place behind it would
        // hold up the items ahead at the line's end. An item put on the line without asking (a
        // filler) when there is no room rides without one and asks for room at the end.
        holder.HoldsPlace = takeaway.HasFreeItemPlaces();
        if (holder.HoldsPlace) LockPlaceInTakeaway();
        StartRoutine(FreeLineIn(freeLineIn));
    }

    protected override void Update()
    {
        TrySwitchConveyorAnimator();

        float step = itemMovementSpeedOnLine * Time.DeltaTime;
        var path = currentLinePath;
        var poses = currentRidePoses;
        var line = Transform;
        // Placing a holder runs no game code (it reaches the line's end through its trigger, in the
        // physics step), so nothing changes the list during the walk, and the list itself is walked.
        var holders = CollectionsMarshal.AsSpan(itemHoldersOnLine);
        if (holders.Length > 0) poses!.Check(path!, line);
        for (int i = 0; i < holders.Length; i++)
        {
            var holder = holders[i];
            holder.DistanceTravelled += step;
            var t = holder.Transform;
            float distance = holder.DistanceTravelled;
            // The kept poses are local to the line: a holder put elsewhere is placed the long way.
            bool onLine = t.Parent == line;
            if (onLine && poses!.TryGet(distance, out var kept, out var keptRotation))
            {
                t.RestoreLocalPose(kept, keptRotation);
                continue;
            }
            path!.GetPointAndDirectionAtDistance(distance, out var point, out var direction);
            t.SetPositionAndRotation(point, GetTargetRotation(direction));
            if (onLine) poses!.Keep(distance, t.LocalPosition, t.LocalRotation);
        }
    }

    /// <summary>The poses kept for rides along <paramref name="path"/>; with the first item, room is made for every path's.</summary>
    private RidePoses RidePosesOf(BezierPath path)
    {
        float step = itemMovementSpeedOnLine * Time.DeltaTime;
        if (ridePoses.Length != linePaths.Count)
        {
            Array.Resize(ref ridePoses, linePaths.Count);
            for (int i = 0; i < linePaths.Count; i++) ridePoses[i] ??= new RidePoses(linePaths[i].Length, step);
        }
        int index = linePaths.IndexOf(path);
        // Set up while the belt stood still (a paused game) they keep nothing: set up again once it moves.
        if (!ridePoses[index].Keeps && step > 0f) ridePoses[index] = new RidePoses(path.Length, step);
        return ridePoses[index];
    }

    private ItemHolderOnLine CreateItemHolder() => Clone(itemHolderOnLineTemplate, Transform);

    private IEnumerator<Wait> FreeLineIn(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        isLineFree = true;
    }

    private void OnItemHolderReachedLineEnd(ItemHolderOnLine itemHolder)
    {
        itemHolder.ReachedLineEnd -= onReachedLineEnd;
        if (TryHandOver(itemHolder)) return;
        ProductionStats.Of(Runtime).LineEndWaited();
        StartRoutine(HandOverOnceThereIsRoom(itemHolder));
    }

    /// <summary>
    /// Hands the holder's item to the takeaway if it has room for it, else keeps the holder at the
    /// line's end with its item (and its place, if it has one). The line's reservation keeps room on
    /// a shelf it feeds, but a place taken behind the shelf's back, an item that rode without a place,
    /// or a takeaway that passes items on to another input place may find none.
    /// </summary>
    private bool TryHandOver(ItemHolderOnLine itemHolder)
    {
        // Released first, so the place it kept counts as free for the shelf's own test.
        bool heldPlace = itemHolder.HoldsPlace;
        if (heldPlace) UnlockPlaceInTakeaway();
        if (!takeaway.HasFreeItemPlaces())
        {
            if (heldPlace) LockPlaceInTakeaway();
            return false;
        }
        itemHolder.HoldsPlace = false;
        var item = itemHolder.Item;
        itemHoldersOnLine.Remove(itemHolder);
        itemHolder.RemoveItem();
        Destroy(itemHolder.SceneObject);
        takeaway.AddItem(item!);
        return true;
    }

    private IEnumerator<Wait> HandOverOnceThereIsRoom(ItemHolderOnLine itemHolder)
    {
        do yield return Wait.NextFrame;
        while (!TryHandOver(itemHolder));
    }

    private void TrySwitchConveyorAnimator()
    {
        if (itemHoldersOnLine.Count > 0 && !animationPlaying)
        {
            animationPlayer.AddUsage();
            animationPlaying = true;
        }
        else if (itemHoldersOnLine.Count == 0 && animationPlaying)
        {
            animationPlayer.RemoveUsage();
            animationPlaying = false;
        }
    }

    /// <summary>The path's heading along <paramref name="direction"/>, kept upright on slopes and bends.</summary>
    private static Quaternion GetTargetRotation(Vector3 direction)
    {
        // Only the yaw of the look along the path is kept, and that is the horizontal heading.
        // All but straight up or down, where the Euler angles lock and pick a heading of their own.
        if (MathF.Abs(direction.Y) <= 0.99999f) return MathUtil.YawRotation(direction.X, direction.Z);
        var euler = MathUtil.ToEuler(MathUtil.LookRotation(direction, Vector3.UnitY));
        return MathUtil.Euler(euler.With(x: 0f, z: 0f));
    }
}

using Core.Production.Items;
using Winery.Engine.Core;
using Winery.Engine.Physics;

namespace Core.Production.InputPlaces;

/// <summary>The trigger volume at a line's end: a holder that enters it has arrived.</summary>
public sealed class LineEndTrigger : Component
{
    private const int FirstPrune = 64;

    // A destroyed item can never enter again, yet its entry would hold its whole object tree in
    // memory for the rest of the scene: over hours of play, every item the line ever carried.
    private static readonly Predicate<Item?> Destroyed = static i => (object?)i is not null && i.IsDestroyed;

    [SceneField] public bool shouldDisableSameItem;

    private List<Item?> itemsTriggered = new();
    private int pruneAt = FirstPrune;

    /// <summary>The items reported as arrived that are still held (destroyed ones are dropped from time to time).</summary>
    internal IReadOnlyList<Item?> ItemsTriggered => itemsTriggered;

    protected override void OnCreated() => itemsTriggered = new List<Item?>();

    protected override void OnTriggerEntered(Collider other)
    {
        var holder = other.GetComponent<ItemHolderOnLine>();
        if (holder == null) return;
        if (shouldDisableSameItem && itemsTriggered.Contains(holder.Item)) return;
        itemsTriggered.Add(holder.Item);
        if (itemsTriggered.Count >= pruneAt) Prune();
        holder.TriggerReachedLineEnd();
    }

    private void Prune()
    {
        itemsTriggered.RemoveAll(Destroyed);
        pruneAt = Math.Max(FirstPrune, itemsTriggered.Count * 2);
    }
}

using Core.Production.Items;
using Winery.Engine;

namespace Core.Production.InputPlaces;

/// <summary>The trigger volume at a line's end: a holder that enters it has arrived.</summary>
public sealed class LineEndTrigger : Component
{
    [SceneField] public bool shouldDisableSameItem;

    private List<Item?> itemsTriggered = new();

    protected override void OnCreated() => itemsTriggered = new List<Item?>();

    protected override void OnTriggerEntered(Collider other)
    {
        var holder = other.GetComponent<ItemHolderOnLine>();
        if (holder == null) return;
        // An item that arrived and was destroyed since cannot arrive again; remembering it would
        // keep every item the line ever carried, and its objects, alive for as long as the plant runs.
        itemsTriggered.RemoveAll(static i => i is not null && i.IsDestroyed);
        if (shouldDisableSameItem && itemsTriggered.Contains(holder.Item)) return;
        itemsTriggered.Add(holder.Item);
        holder.TriggerReachedLineEnd();
    }
}

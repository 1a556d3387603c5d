/*
 * A collider with an ItemHolderOnLine that enters the trigger has its item destroyed and replaced
 * by a clone of the template; the statistics and ItemConverted follow, and EmptyCrateStorage
 * answers that event by removing a crate.
 */
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine.Core;
using Winery.Engine.Physics;

namespace Core.Production;

/// <summary>Across a conveyor path: whatever a passing holder carries becomes a fresh item of the template.</summary>
public sealed class ConveyorItemConverter : Component
{
    private const float LiftOverHolder = 0.085f;

    [SceneField(Required = true)] public Item targetItemTemplate = null!;

    public event Action? ItemConverted;

    protected override void OnTriggerEntered(Collider other)
    {
        var holder = other.GetComponent<ItemHolderOnLine>();
        if (holder == null) return;

        // Read before RemoveItem, so the detached item can still be destroyed; an empty holder
        // gets a new item too.
        var oldItem = holder.Item;
        holder.RemoveItem();
        if (oldItem != null) Destroy(oldItem.SceneObject);

        var template = targetItemTemplate.Transform;
        var newItem = Clone(targetItemTemplate, template.Position, template.Rotation);
        holder.PutItem(newItem);
        newItem.Transform.LocalPosition += Transform.Up * LiftOverHolder;

        ProductionStats.Of(Runtime).ItemConverted();
        ItemConverted?.Invoke();
    }
}

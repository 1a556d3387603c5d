using Winery.Engine.Core;

namespace Core.Production.Items;

/// <summary>A good of the plant: its kind, and whether a worker is carrying it.</summary>
public sealed class Item : Component
{
    [SceneField] public ItemType type;

    public ItemType Type => type;

    /// <summary>True while a worker carries the item.</summary>
    public bool Moving { get; private set; }

    public void SetMoving() => Moving = true;

    // The kind counted at creation, so a later change of the field cannot unbalance the counts.
    private ItemType countedAs;

    protected override void OnCreated()
    {
        countedAs = type;
        Core.Production.ProductionStats.Of(Runtime).ItemCreated(countedAs);
    }

    protected override void OnDestroyed() => Core.Production.ProductionStats.Of(Runtime).ItemDestroyed(countedAs);

    public void StopMoving() => Moving = false;
}

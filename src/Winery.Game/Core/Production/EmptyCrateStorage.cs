using Core.Production.Items;
using Winery.Engine.Core;

namespace Core.Production;

/// <summary>
/// The visible stack of empty crates beside the packing line: one crate leaves per conversion and
/// one comes back per <see cref="fillDelay"/>. It only shows the crates; it never holds up the line.
/// </summary>
public sealed class EmptyCrateStorage : Component
{
    [SceneField(Required = true, Clones = true)] public Item emptyCrateTemplate = null!;
    [SceneField] public List<ItemPlace> emptyCrateItemPlaces = new();
    [SceneField(Required = true)] public ConveyorItemConverter itemConverter = null!;
    [SceneField] public float fillDelay = 1f;

    private int currentMaxIndex;

    /// <summary>How many crates the stack holds now.</summary>
    public int StoredCount => currentMaxIndex;

    protected override void OnCreated() => FillCrates();

    protected override void OnEnabled() => itemConverter.ItemConverted += RemoveLastEmptyCrate;

    protected override void OnDisabled() => itemConverter.ItemConverted -= RemoveLastEmptyCrate;

    protected override void OnStarted() => StartRoutine(FillCratesLooped());

    private void FillCrates()
    {
        while (IndexInRange()) AddEmptyCrate();
    }

    private IEnumerator<Wait> FillCratesLooped()
    {
        while (true)
        {
            if (IndexInRange()) AddEmptyCrate();
            yield return Wait.Seconds(fillDelay);
        }
    }

    private void AddEmptyCrate()
    {
        if (!IndexInRange()) return;
        var template = emptyCrateTemplate.Transform;
        var crate = Clone(emptyCrateTemplate, template.Position, template.Rotation);
        emptyCrateItemPlaces[currentMaxIndex].PutItem(crate);
        currentMaxIndex++;
    }

    private void RemoveLastEmptyCrate()
    {
        if (currentMaxIndex == 0) return;
        currentMaxIndex--;
        var crate = emptyCrateItemPlaces[currentMaxIndex].RemoveItem();
        Destroy(crate.SceneObject);
    }

    private bool IndexInRange() => currentMaxIndex < emptyCrateItemPlaces.Count;
}

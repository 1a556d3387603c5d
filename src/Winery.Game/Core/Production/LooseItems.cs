using Core.AI.Worker;
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine.Core;

namespace Core.Production;

/// <summary>
/// Items that nothing holds: on no item place, conveyor holder, worker or machine. Every hand-over
/// in the plant passes an item from one holder straight to the next, so between frames an item
/// that none of them holds has been dropped, and stays where it was dropped for good. It walks the
/// whole scene; for reports and tests, not for every frame.
/// </summary>
public static class LooseItems
{
    public static int Count(Runtime runtime)
    {
        var loose = new List<Item>();
        Collect(runtime, loose);
        return loose.Count;
    }

    /// <summary>Fills <paramref name="loose"/> with the live items of the scene that nothing holds, in scene order.</summary>
    public static void Collect(Runtime runtime, List<Item> loose)
    {
        loose.Clear();
        var objects = new List<SceneObject>();
        runtime.Scene.CollectObjects(objects);
        var held = new HashSet<Item>(ReferenceEqualityComparer.Instance);
        var items = new List<Item>();
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed) continue;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                var holds = c switch
                {
                    ItemPlace place => place.Item,
                    ItemHolderOnLine holder => holder.Item,
                    Worker worker => worker.Item,
                    VineMachineInputPlace machine => machine.HeldBarrel,
                    _ => null,
                };
                if (holds != null) held.Add(holds);
                if (c is Item item) items.Add(item);
            }
        }
        foreach (var item in items)
            if (!held.Contains(item)) loose.Add(item);
    }
}

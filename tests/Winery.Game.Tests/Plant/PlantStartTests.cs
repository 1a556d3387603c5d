/*
 * Loads the real plant and checks that it looks alive at once. After a single frame each item type
 * must exist and the four named shelves must be stocked. The same runtime is then stepped until
 * both conveyor lines have carried an item, or five seconds have passed.
 */
using Core.Production;
using Core.Production.InputPlaces;
using Core.Production.Items;

namespace Winery.Game.Tests.Plant;

/// <summary>What a player sees in the plant's first seconds.</summary>
public class PlantStartTests
{
    [Fact]
    public void Every_kind_of_goods_is_in_place_from_the_first_frame_and_both_lines_carry_goods_within_five_seconds()
    {
        var (rt, log) = PlantRun.Load();
        rt.Step(1f / 60f);

        var items = rt.Scene.FindAll<Item>();
        foreach (var type in Enum.GetValues<ItemType>())
            Assert.True(items.Count(i => i.Type == type) >= 1, $"no {type} in the plant at the start");
        foreach (var shelf in new[] { "GrapeShelf", "BarrelShelf", "BottleShelf", "CrateShelf" })
        {
            var takeaway = rt.Scene.Roots[0].Transform.FindChild(shelf)!.GetComponent<DefaultTakeaway>()!;
            Assert.True(takeaway.Items.Count >= 3, $"{shelf} starts with {takeaway.Items.Count} items");
        }

        var lines = rt.Scene.FindAll<ConveyorInputPlace>();
        Assert.Equal(2, lines.Count);
        var moving = new bool[lines.Count];
        // One frame has already run, so counting from 1 makes 300 frames, or five seconds, at
        // most.
        for (int frame = 1; frame < 5 * 60 && !moving.All(m => m); frame++)
        {
            rt.Step(1f / 60f);
            // The |= keeps a line's success even after the holder that earned it has gone.
            for (int i = 0; i < lines.Count; i++)
                moving[i] |= lines[i].ItemHolders.Any(h => h.DistanceTravelled > 0.5f && h.Item != null);
        }
        for (int i = 0; i < lines.Count; i++)
            Assert.True(moving[i], $"{lines[i].Name} carried nothing half a metre in the first five seconds");
        Assert.Empty(log.Errors);
    }
}

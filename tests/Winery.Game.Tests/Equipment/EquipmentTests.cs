/*
 * Checks a machine's level rules directly, with no input, selector or equipment system involved.
 * Machine builds a root with a chosen number of level models, and Shown reads which of them are
 * switched on. No frame is stepped, so models, levels and events must all change within the calls
 * themselves.
 */
using Winery.Engine.Core;

namespace Winery.Game.Tests.Equipment;

public class EquipmentTests
{
    /// <summary>
    /// The models and the top level are set before the component is added, because adding it
    /// already switches the models.
    /// </summary>
    private static (Runtime rt, Core.Production.Equipments.Equipment eq, SceneObject[] models) Machine(int maxLevel, int modelCount)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var root = rt.CreateObject("machine");
        var models = Enumerable.Range(0, modelCount).Select(i => rt.CreateObject("level" + (i + 1), root.Transform)).ToArray();
        var eq = new Core.Production.Equipments.Equipment { modelsByLevel = models.ToList(), maxLevel = maxLevel };
        root.AddComponent(eq);
        return (rt, eq, models);
    }

    private static bool[] Shown(SceneObject[] models) => models.Select(m => m.ActiveSelf).ToArray();

    [Fact]
    public void Creation_shows_only_the_first_model()
    {
        var (_, eq, models) = Machine(3, 3);
        Assert.Equal(new[] { true, false, false }, Shown(models));
        Assert.Same(models[0], eq.ActiveModel);
    }

    [Fact]
    public void Upgrades_step_through_the_models_and_stop_at_the_maximum()
    {
        var (_, eq, models) = Machine(3, 3);
        var heard = new List<(int level, SceneObject model, bool active)>();
        // The state is copied inside the handler, which proves that the level and the visible
        // model have changed before the event goes out. Read afterwards, both entries would show
        // level 3.
        eq.Upgraded += e => heard.Add((e.CurrentLevel, e.ActiveModel, e.ActiveModel.ActiveSelf));

        Assert.True(eq.TryUpgrade());
        Assert.Equal(new[] { false, true, false }, Shown(models));
        Assert.True(eq.TryUpgrade());
        // The third call finds level 3 of 3, so it returns false and adds no entry to heard.
        Assert.False(eq.TryUpgrade());
        Assert.Equal(new[] { false, false, true }, Shown(models));
        Assert.Equal(3, eq.CurrentLevel);
        Assert.True(eq.ReachedMaxLevel());
        Assert.Equal(new[] { (2, models[1], true), (3, models[2], true) }, heard);
    }

    [Fact]
    public void A_single_level_machine_never_upgrades_but_is_still_selectable()
    {
        // Levels start at 1, so with a maximum of 1 the machine is at its top from the beginning.
        var (_, eq, models) = Machine(1, 1);
        int upgrades = 0;
        var selected = new List<string>();
        eq.Upgraded += _ => upgrades++;
        eq.Selected += e => selected.Add("first:" + e.CurrentLevel);
        eq.Selected += e => selected.Add("second:" + e.CurrentLevel);
        Assert.True(eq.ReachedMaxLevel());
        Assert.False(eq.TryUpgrade());
        // Selection does not depend on the level. Both handlers hear it, in the order in which
        // they subscribed.
        eq.GetSelected();
        Assert.Equal(0, upgrades);
        Assert.True(models[0].ActiveSelf);
        Assert.Equal(new[] { "first:1", "second:1" }, selected);
    }
}

/*
 * Checks the hint over a machine: a moving icon while upgrades remain and a crown once the top
 * level is reached. Build assembles one machine with its hint for the tests that need a chosen
 * level, and the last test looks at the hints in the loaded plant. Running tweens are counted as
 * well as visible objects, so a hint that looks at rest but still animates is caught.
 */
using System.Numerics;
using Core.Feedback;
using Core.Production.InputPlaces;
using Winery.Engine.Core;
using Winery.Game.Tests.Plant;
using Winery.Game.Tests.Utils;

namespace Winery.Game.Tests.Feedback;

public class TapHintTests
{
    /// <summary>
    /// The icon's local position before any animation; the bob is measured from here and must end
    /// here.
    /// </summary>
    private static readonly Vector3 Rest = new(0f, 3f, 0f);

    private sealed record Machine(Runtime Runtime, Core.Production.Equipments.Equipment Equipment, TapHint Hint, SceneObject Icon, SceneObject Badge);

    /// <summary>
    /// The root stays inactive until all is wired, so the equipment and the hint wake with their
    /// fields and the starting level in place. There are three models whatever the maximum is.
    /// </summary>
    private static Machine Build(int level, int maxLevel)
    {
        var rt = Fixture.NewRuntime();
        var root = rt.CreateObject("machine");
        root.SetActive(false);
        var models = new List<SceneObject>();
        for (int n = 1; n <= 3; n++) models.Add(rt.CreateObject($"level{n}", root.Transform));
        var equipment = new Core.Production.Equipments.Equipment { modelsByLevel = models, maxLevel = maxLevel, CurrentLevel = level };
        root.AddComponent(equipment);
        var hintObject = rt.CreateObject("hint", root.Transform);
        var icon = rt.CreateObject("icon", hintObject.Transform);
        icon.Transform.LocalPosition = Rest;
        var badge = rt.CreateObject("crown", hintObject.Transform);
        var hint = new TapHint { equipment = equipment, icon = icon, maxedBadge = badge };
        hintObject.AddComponent(hint);
        root.SetActive(true);
        return new Machine(rt, equipment, hint, icon, badge);
    }

    /// <summary>
    /// The mark depends on the level being below the maximum and not on the level itself: level 1
    /// is marked out of 3 but crowned out of 1.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)]
    [InlineData(1, 1, false)]
    public void A_machine_below_its_top_level_is_marked_and_one_at_it_wears_the_crown(int level, int maxLevel, bool marked)
    {
        var m = Build(level, maxLevel);
        m.Runtime.RunSeconds(0.5f);
        Assert.Equal(marked, m.Hint.Showing);
        Assert.Equal(marked, m.Icon.ActiveSelf);
        Assert.Equal(!marked, m.Badge.ActiveSelf);
        // Bobbing and breathing share one tween, and a crowned machine runs none.
        Assert.Equal(marked ? 1 : 0, m.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void The_mark_bobs_and_breathes_while_upgrades_remain_and_goes_to_rest_at_the_top_level()
    {
        var m = Build(1, 3);
        var icon = m.Icon.Transform;
        float highest = 0f, widest = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            m.Runtime.Step(1f / 60f);
            highest = MathF.Max(highest, icon.LocalPosition.Y - Rest.Y);
            widest = MathF.Max(widest, icon.LocalScale.X);
        }
        // The lower bounds prove that the icon really moved and grew during the two seconds; the
        // upper ones hold it to the configured peaks, with 0.001 for float rounding.
        Assert.InRange(highest, 0.2f, m.Hint.bobHeight + 0.001f);
        Assert.InRange(widest, 1.08f, m.Hint.pulseScale + 0.001f);

        Assert.True(m.Equipment.TryUpgrade());
        m.Runtime.RunSeconds(0.3f);
        Assert.True(m.Hint.Showing);

        Assert.True(m.Equipment.TryUpgrade());
        // No frame has run since the upgrade, so the hint must change over within the upgrade
        // call. The icon's return to rest is checked only after another second.
        Assert.False(m.Hint.Showing);
        Assert.True(m.Badge.ActiveSelf);
        m.Runtime.RunSeconds(1f);
        Assert.Equal(Rest, icon.LocalPosition);
        Assert.Equal(Vector3.One, icon.LocalScale);
        Assert.Equal(0, m.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_marked_machine_costs_no_allocation_from_frame_to_frame()
    {
        var m = Build(1, 3);
        // Two seconds of warm-up let the animation get going, so that the count covers only its
        // steady frames.
        m.Runtime.RunSeconds(2f);
        long allocated = Allocations.Cleanest(() =>
        {
            for (int frame = 0; frame < 120; frame++) m.Runtime.Step(1f / 60f);
        });
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void In_the_plant_every_machine_starts_marked_and_the_vine_machine_loses_its_mark_at_level_three()
    {
        var (rt, log) = PlantRun.Load();
        rt.Run(2);
        var hints = rt.Scene.FindAll<TapHint>();
        Assert.Equal(3, hints.Count);
        Assert.All(hints, h => Assert.True(h.Showing, $"{h.equipment.Name} is not marked"));

        // The input place identifies the vine machine, whose equipment sits on the same object.
        var vine = rt.Scene.FindFirst<VineMachineInputPlace>()!.GetComponent<Core.Production.Equipments.Equipment>()!;
        vine.TryUpgrade();
        vine.TryUpgrade();
        rt.Run(2);
        // Compared by position in the list found before the upgrades, where the vine machine's
        // hint comes first; another scene order would need another expectation.
        Assert.Equal(new[] { false, true, true }, hints.Select(h => h.Showing));
        Assert.Empty(log.Errors);
    }
}

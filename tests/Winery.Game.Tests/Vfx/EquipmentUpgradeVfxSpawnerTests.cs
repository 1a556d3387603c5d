/*
 * Follows an equipment upgrade from TryUpgrade through the spawner to the effect clones in the
 * scene. A two-level machine is built by hand, with the upper model holding two active renderers
 * and one inactive, and the clones' number, scale and position are then checked.
 */
using System.Numerics;
using Core.Production.Equipments;
using Core.Vfx;
using Winery.Engine.Rendering;
using Winery.Game.Tests.Utils;

namespace Winery.Game.Tests.Vfx;

public class EquipmentUpgradeVfxSpawnerTests
{
    [Fact]
    public void Each_renderer_on_the_new_models_active_parts_gets_an_effect_at_the_models_root_sized_by_its_bounds()
    {
        var rt = Fixture.NewRuntime();
        var machine = rt.CreateObject("press");
        var low = rt.CreateObject("low", machine.Transform);
        var high = rt.CreateObject("high", machine.Transform);
        high.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var body = rt.CreateObject("body", high.Transform);
        // Raised and stretched so that an effect placed at the renderer, and not at the model's
        // root, would be noticed.
        body.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        body.Transform.LocalScale = new Vector3(2f, 4f, 3f);
        body.AddComponent<MeshRenderer>();
        var lid = rt.CreateObject("lid", high.Transform);
        lid.AddComponent<MeshRenderer>();
        var spare = rt.CreateObject("spare", high.Transform);
        spare.AddComponent<MeshRenderer>();
        // Must yield no effect: the check below expects exactly two sizes.
        spare.SetActive(false);
        var equipment = new Core.Production.Equipments.Equipment { modelsByLevel = new() { low, high }, maxLevel = 2 };
        machine.AddComponent(equipment);

        var system = new EquipmentSystem { equipmentList = new() { equipment } };
        rt.CreateObject("equipment").AddComponent(system);
        var player = VfxFixture.Player(rt, VfxFixture.Template(rt, 1f));
        // Both references are set before the component is added, so they are there when it starts
        // up.
        player.SceneObject.AddComponent(new EquipmentUpgradeVfxSpawner { vfxPlayer = player, equipmentSystem = system });

        equipment.TryUpgrade();
        var clones = VfxFixture.Clones(rt);
        // The unscaled lid gives 0.8 and the body, scaled (2, 4, 3), gives 2.4, three times as
        // much. Its longest side alone would have given 3.2. The order, body before lid, is
        // checked too.
        Assert.Equal(new[] { 2.4f, 0.8f }, clones.Select(c => MathF.Round(c.Transform.LocalScale.X, 4)));
        Assert.All(clones, c => Assert.Equal(new Vector3(3f, 0f, 0f), c.Transform.Position));
    }
}

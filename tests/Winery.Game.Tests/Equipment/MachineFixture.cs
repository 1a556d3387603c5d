using System.Numerics;
using Core.Production.Equipments;
using Winery.Engine.Core;
using Winery.Engine.Physics;
using Winery.Engine.Rendering;
using Winery.Game.Tests.Input;

namespace Winery.Game.Tests.Equipment;

/// <summary>
/// The input fixture plus machines: each has three level models (level n has n renderers, and
/// one more on an inactive part) and a trigger collider on the "Equipment" layer for selection;
/// the equipment system lists them and the selector casts with the equipment mask.
/// </summary>
internal sealed class MachineFixture
{
    public readonly InputFixture Input;
    public readonly EquipmentSystem System;
    public readonly EquipmentSelector Selector;
    private readonly SceneObject systemObject;

    public MachineFixture(bool ignoreFingersOverUi = true)
    {
        Input = new InputFixture(ignoreFingersOverUi);
        systemObject = Runtime.CreateObject("equipment");
        // Disabled while machines are added, so enabling it subscribes to the full list.
        systemObject.SetActive(false);
        System = systemObject.AddComponent<EquipmentSystem>();
        Selector = new EquipmentSelector { equipmentMask = Layers.GetMask("Equipment"), inputService = Input.Service };
        systemObject.AddComponent(Selector);
    }

    public Runtime Runtime => Input.Runtime;

    /// <summary>Turns the system and selector on; call after adding the machines.</summary>
    public MachineFixture Start()
    {
        systemObject.SetActive(true);
        return this;
    }

    public Core.Production.Equipments.Equipment AddMachine(string name, Vector3 position, int level = 1, int maxLevel = 3, bool listed = true)
    {
        var root = Runtime.CreateObject(name);
        root.Transform.Position = position;
        var models = new List<SceneObject>();
        for (int n = 1; n <= 3; n++)
        {
            var model = Runtime.CreateObject($"{name}-level{n}", root.Transform);
            model.AddComponent<MeshRenderer>();
            for (int part = 1; part < n; part++)
            {
                var p = Runtime.CreateObject($"{name}-level{n}-part{part}", model.Transform);
                p.Transform.LocalPosition = new Vector3(0f, part, 0f);
                p.AddComponent<MeshRenderer>();
            }
            var hidden = Runtime.CreateObject($"{name}-level{n}-hidden", model.Transform);
            hidden.AddComponent<MeshRenderer>();
            hidden.SetActive(false);
            models.Add(model);
        }
        var equipment = new Core.Production.Equipments.Equipment { modelsByLevel = models, maxLevel = maxLevel, CurrentLevel = level };
        root.AddComponent(equipment);
        AddTrigger(root.Transform, "select");
        if (listed) System.equipmentList.Add(equipment);
        return equipment;
    }

    /// <summary>A 2 x 2 x 2 trigger on the "Equipment" layer, with a select trigger unless told otherwise.</summary>
    public SceneObject AddTrigger(Transform parent, string name, Vector3 localPosition = default, bool selects = true)
    {
        var obj = Runtime.CreateObject(name, parent);
        obj.Layer = Layers.Equipment;
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent(new BoxCollider { size = new Vector3(2f), isTrigger = true });
        if (selects) obj.AddComponent<EquipmentSelectTrigger>();
        return obj;
    }

    /// <summary>Where a world point shows on screen.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Input.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}

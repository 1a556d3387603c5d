using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Physics;

namespace Core.Production.Equipments;

/// <summary>One machine as a run's report shows it: where a script would tap to select it.</summary>
public readonly record struct EquipmentReportEntry(string Name, int Level, int MaxLevel, Vector2? Screen);

/// <summary>What the machines of a running scene look like to a player, for headless reports and scripts.</summary>
public static class EquipmentReport
{
    /// <summary>
    /// Every active machine in scene order, with the screen point (main camera) of the centre of
    /// its first select trigger's collider; no point when there is no camera, no trigger, or the
    /// trigger is behind the camera.
    /// </summary>
    public static List<EquipmentReportEntry> Collect(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var camera = Camera.MainOf(runtime);
        var entries = new List<EquipmentReportEntry>();
        foreach (var equipment in runtime.Scene.FindAll<Equipment>())
            entries.Add(new EquipmentReportEntry(equipment.Name, equipment.CurrentLevel, equipment.maxLevel, ScreenPoint(camera, equipment)));
        return entries;
    }

    private static Vector2? ScreenPoint(Camera? camera, Equipment equipment)
    {
        if (camera == null) return null;
        var trigger = equipment.GetComponentInChildren<EquipmentSelectTrigger>();
        if (trigger == null) return null;
        var collider = trigger.GetComponent<Collider>();
        var centre = collider != null ? collider.Bounds.Center : trigger.Transform.Position;
        var p = camera.WorldToScreenPoint(centre);
        return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
    }
}

/*
 * Listens for EquipmentUpgraded while enabled and turns each upgrade into a burst of effects. The
 * handler gathers the active transforms of the new model into a shared list, then asks the player
 * for one self-destroying effect per renderer found there.
 */
using System.Numerics;
using Core.Production.Equipments;
using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.Rendering;

namespace Core.Vfx;

/// <summary>
/// Plays the upgrade effect on a machine's new model: one effect per renderer on the model's
/// active parts, all at the model's root, each sized after its renderer.
/// </summary>
public sealed class EquipmentUpgradeVfxSpawner : Component
{
    [SceneField] public VfxPlayer? vfxPlayer;
    [SceneField] public EquipmentSystem? equipmentSystem;
    [SceneField] public float vfxScaleFromWidth = 0.8f;

    /// <summary>
    /// Scratch list reused by each upgrade; it holds transforms only while the handler runs.
    /// </summary>
    private readonly List<Transform> activeParts = new();

    protected override void OnEnabled() => Relay.EquipmentUpgraded += SpawnVfxOnEquipmentUpgraded;

    protected override void OnDisabled()
    {
        // Reads the field directly, not through Relay, so disabling without an equipment system
        // set simply does nothing.
        if (equipmentSystem != null) equipmentSystem.EquipmentUpgraded -= SpawnVfxOnEquipmentUpgraded;
    }

    private EquipmentSystem Relay =>
        equipmentSystem.Required(this, nameof(equipmentSystem));

    private void SpawnVfxOnEquipmentUpgraded(Equipment equipment)
    {
        var player = vfxPlayer.Required(this, nameof(vfxPlayer));
        var model = equipment.ActiveModel.Transform;
        activeParts.Clear();
        CollectActive(model, activeParts);
        for (int i = 0; i < activeParts.Count; i++)
        {
            var renderer = activeParts[i].GetComponent<Renderer>();
            // Parts without a renderer, such as plain grouping nodes, get no effect.
            if (renderer == null) continue;
            float width = GetWidth(renderer);
            player.PlayVfx(VfxEventType.EquipmentUpgraded, model.Position, Quaternion.Identity, width * vfxScaleFromWidth, ActionAfterPlay.Destroy);
        }
        activeParts.Clear();
    }

    private static void CollectActive(Transform t, List<Transform> results)
    {
        // An inactive part ends the walk here, so its children are left out even if their own
        // ActiveSelf is true.
        if (!t.SceneObject.ActiveSelf) return;
        results.Add(t);
        for (int i = 0; i < t.ChildCount; i++) CollectActive(t.GetChild(i), results);
    }

    /// <summary>The mean of the renderer's three world extents.</summary>
    private static float GetWidth(Renderer objectRenderer)
    {
        var size = objectRenderer.WorldBounds.Size;
        // Extents of 2, 1 and 3 give 2, which the default factor of 0.8 turns into an effect scale
        // of 1.6.
        return (size.X + size.Z + size.Y) / 3f;
    }
}

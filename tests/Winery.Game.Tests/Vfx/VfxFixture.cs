/*
 * Builds the effect set-up the Vfx tests share: Template makes the effect to copy, Player wires it
 * to the upgrade event through a storage, and Clones lists what playing it put in the scene.
 */
using System.Numerics;
using Core.Vfx;
using Winery.Engine.Core;
using Winery.Engine.Particles;

namespace Winery.Game.Tests.Vfx;

/// <summary>A player with a storage holding one upgrade-effect template of a given duration.</summary>
internal static class VfxFixture
{
    public static ParticleEffect Template(Runtime rt, float duration, Quaternion rotation = default, float scale = 1f)
    {
        // Marked as a template, so Clones does not count it and tests can expect a single clone
        // after one play.
        var obj = new SceneObject(rt, "upgrade-fx", null, isTemplate: true);
        // An omitted rotation arrives as the all-zero quaternion, which is no rotation, so
        // identity takes its place.
        obj.Transform.LocalRotation = rotation == default ? Quaternion.Identity : rotation;
        obj.Transform.LocalScale = new Vector3(scale);
        var effect = new ParticleEffect { MainDuration = duration, playOnAwake = false, burstCount = 5 };
        obj.AddComponent(effect);
        return effect;
    }

    public static VfxPlayer Player(Runtime rt, ParticleEffect template)
    {
        var obj = rt.CreateObject("vfx");
        var storage = obj.AddComponent<VfxStorage>();
        storage.effectsByType[VfxEventType.EquipmentUpgraded] = template;
        // The storage is filled and assigned before the player joins its object, so start-up code
        // finds it ready.
        var player = new VfxPlayer { vfxStorage = storage };
        obj.AddComponent(player);
        return player;
    }

    /// <summary>The effect clones now in the scene.</summary>
    public static List<ParticleEffect> Clones(Runtime rt) => rt.Scene.FindAll<ParticleEffect>();
}

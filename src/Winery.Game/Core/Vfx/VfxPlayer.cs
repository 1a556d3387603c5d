using System.Numerics;
using Utils;
using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.Particles;

namespace Core.Vfx;

/// <summary>
/// Plays one-shot effects: clones a template at a point, scales it, plays it and, after its
/// duration stretched by <see cref="DisableMultiplier"/> so the last particles can fade, hides or
/// destroys the clone.
/// </summary>
public sealed class VfxPlayer : Component
{
    [SceneField] public VfxStorage? vfxStorage;

    public const float DisableMultiplier = 1.3f;

    /// <summary>
    /// Plays a clone of <paramref name="vfxTemplate"/> at <paramref name="position"/>. The clone
    /// keeps the template's own orientation; <paramref name="rotation"/> is not applied.
    /// </summary>
    public void PlayVfx(ParticleEffect vfxTemplate, Vector3 position, Quaternion rotation, float scale, ActionAfterPlay actionAfterPlay)
    {
        var vfx = Clone(vfxTemplate, position, vfxTemplate.Transform.Rotation);
        vfx.Transform.LocalScale = new Vector3(scale);
        vfx.Play();
        float delay = vfx.MainDuration * DisableMultiplier;
        switch (actionAfterPlay)
        {
            case ActionAfterPlay.Disable:
                Util.InvokeAction(this, () => Disable(vfx), delay);
                break;
            case ActionAfterPlay.Destroy:
                Destroy(vfx.SceneObject, delay);
                break;
        }
    }

    public void PlayVfx(VfxEventType vfxType, Vector3 position, Quaternion rotation, float scale, ActionAfterPlay actionAfterPlay)
    {
        var storage = vfxStorage.Required(this, nameof(vfxStorage));
        PlayVfx(storage.GetVfx(vfxType), position, rotation, scale, actionAfterPlay);
    }

    private static void Disable(ParticleEffect vfx)
    {
        // The clone may have been destroyed by someone else meanwhile.
        if (vfx != null) vfx.SceneObject.SetActive(false);
    }
}

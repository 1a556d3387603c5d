using Utils;
using Winery.Engine.Core;
using Winery.Engine.Particles;

namespace Core.Vfx;

public static class ParticleEffectExtensions
{
    // A little less slack than the player's clones: these effects are reused in place.
    private const float DisableAfterDurationMultiplier = 1.2f;

    /// <summary>Shows and plays <paramref name="ps"/>, and hides it again after its duration × 1.2, as a wait owned by <paramref name="mb"/>.</summary>
    public static void PlayAndDisable(this ParticleEffect ps, Component mb)
    {
        ps.SceneObject.SetActive(true);
        ps.Play();
        Util.InvokeAction(mb, () =>
        {
            if (ps != null) ps.SceneObject.SetActive(false);
        }, ps.MainDuration * DisableAfterDurationMultiplier);
    }
}

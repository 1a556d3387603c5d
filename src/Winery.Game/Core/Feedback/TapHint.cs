using System.Numerics;
using Core.Production.Equipments;
using Winery.Engine.Core;
using Winery.Engine.Tweens;

namespace Core.Feedback;

/// <summary>
/// Tells the player a machine can be tapped: while its <see cref="Equipment"/> is below its top
/// level the <see cref="icon"/> is shown, bobbing and breathing gently; once the machine is at
/// its top level the icon goes and the <see cref="maxedBadge"/>, if any, shows instead. It
/// follows the machine's upgrades, so it does no work in the frames between them.
/// </summary>
public sealed class TapHint : Component
{
    [SceneField(Required = true)] public Equipment equipment = null!;
    [SceneField(Required = true)] public SceneObject icon = null!;
    [SceneField] public SceneObject? maxedBadge;

    /// <summary>How far the icon rises over its rest height, in metres.</summary>
    [SceneField] public float bobHeight = 0.25f;

    /// <summary>Seconds of one rise (and of one fall).</summary>
    [SceneField] public float bobDuration = 0.8f;

    /// <summary>The icon's scale at the top of its breath, relative to its rest scale.</summary>
    [SceneField] public float pulseScale = 1.12f;

    private float restY;
    private Vector3 restScale;
    // One tween drives both the bob and the breath: they share their ease and their timing.
    private TweenHandle breath;
    private Action<float>? breathe;
    private Action<Equipment>? onUpgraded;

    /// <summary>Whether the machine is marked as tappable now.</summary>
    public bool Showing => icon.ActiveSelf;

    protected override void OnCreated()
    {
        restY = icon.Transform.LocalPosition.Y;
        restScale = icon.Transform.LocalScale;
        onUpgraded = OnUpgraded;
        breathe = Breathe;
    }

    protected override void OnEnabled()
    {
        equipment.Upgraded += onUpgraded;
        Refresh();
    }

    protected override void OnDisabled()
    {
        equipment.Upgraded -= onUpgraded;
        StopMoving();
    }

    private void OnUpgraded(Equipment upgraded) => Refresh();

    private void Refresh()
    {
        bool tappable = !equipment.ReachedMaxLevel();
        if (maxedBadge != null) maxedBadge.SetActive(!tappable);
        if (!tappable)
        {
            StopMoving();
            icon.SetActive(false);
            return;
        }
        icon.SetActive(true);
        if (!breath.IsActive)
            breath = Runtime.Tweens.To(breathe!, 0f, 1f, bobDuration).SetTarget(icon.Transform).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Poses the icon <paramref name="amount"/> of the way from rest to the top of its bob and breath.</summary>
    private void Breathe(float amount)
    {
        var t = icon.Transform;
        var p = t.LocalPosition;
        float topY = restY + bobHeight;
        var topScale = restScale * pulseScale;
        t.LocalPosition = new Vector3(p.X, restY + (topY - restY) * amount, p.Z);
        t.LocalScale = restScale + (topScale - restScale) * amount;
    }

    /// <summary>Ends the icon's motion and puts it back at rest.</summary>
    private void StopMoving()
    {
        breath.Kill();
        // The icon goes with the machine when the scene is unloaded.
        if (icon == null) return;
        var t = icon.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, restY, p.Z);
        t.LocalScale = restScale;
    }
}

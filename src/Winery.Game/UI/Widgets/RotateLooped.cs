using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Tweens;

namespace UI.Widgets;

/// <summary>Swings its object's local rotation to <see cref="targetRotation"/> and back, endlessly.</summary>
public sealed class RotateLooped : Component
{
    /// <summary>Euler angles in degrees.</summary>
    [SceneField] public Vector3 targetRotation;
    [SceneField] public float duration;
    [SceneField] public Ease ease;

    protected override void OnCreated() =>
        Transform.TweenLocalRotate(targetRotation, duration).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
}

using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.Tweens;
using Winery.Engine.UI;

namespace UI.TextPopups;

/// <summary>
/// A short-lived label: it appears, may shake, stays readable for a while, vanishes and destroys
/// its object, all as one timeline built when it is activated. Each part follows the previous one;
/// after the showing part (and its shakes) it waits as long as the showing took again, and after
/// hiding it waits as long as the hiding took, so with k shakes it lives
/// becomeVisibleDuration × (2 + k) + visibleDuration + 2 × becomeInvisibleDuration seconds.
/// </summary>
public sealed class TextPopup : Component
{
    private const float ScaleShakeStrength = 0.6f;
    private const int ScaleShakeVibrato = 7;
    private const float PositionShakeStrength = 60f;
    private const int PositionShakeVibrato = 7;
    private const float RotationShakeStrength = 40f;
    private const int RotationShakeVibrato = 10;
    private const float ShakeRandomness = 90f;

    [SceneField] public UiText? text;
    [SceneField] public bool activateOnAwake = true;
    [SceneField] public ChangeVisibleType becomeVisibleType;
    [SceneField] public float becomeVisibleDuration;
    [SceneField] public bool addShakeScaleOnVisible;
    [SceneField] public bool addShakePositionOnVisible;
    [SceneField] public bool addShakeRotationOnVisible;
    [SceneField] public float visibleDuration;
    [SceneField] public ChangeVisibleType becomeInvisibleType;
    [SceneField] public float becomeInvisibleDuration;

    private bool _activated;

    public bool ActivateOnAwake => activateOnAwake;

    protected override void OnCreated()
    {
        var label = Label;
        if (becomeVisibleType == ChangeVisibleType.Fade) label.SetAlpha(0f);
        else label.Transform.LocalScale = System.Numerics.Vector3.Zero;
        if (activateOnAwake) Activate();
    }

    /// <summary>Starts the timeline; later calls do nothing.</summary>
    public void Activate()
    {
        if (_activated) return;
        _activated = true;
        var label = Label;
        var sequence = Runtime.Tweens.CreateSequence();
        ChangeVisibility(sequence, label, becomeVisibleType, 1f, becomeVisibleDuration, addShakeScaleOnVisible, addShakePositionOnVisible, addShakeRotationOnVisible);
        sequence.AppendInterval(becomeVisibleDuration);
        sequence.AppendInterval(visibleDuration);
        ChangeVisibility(sequence, label, becomeInvisibleType, 0f, becomeInvisibleDuration, false, false, false);
        sequence.AppendInterval(becomeInvisibleDuration);
        sequence.OnComplete(() => Destroy(SceneObject));
    }

    private UiText Label => text.Required(this, nameof(text));

    private static void ChangeVisibility(Sequence sequence, UiText animatedText, ChangeVisibleType type, float endValue, float duration,
        bool addShakeScale, bool addShakePosition, bool addShakeRotation)
    {
        var t = animatedText.Transform;
        sequence.Append(type == ChangeVisibleType.Fade
            ? animatedText.TweenFade(endValue, duration)
            : t.TweenScale(endValue, duration).SetEase(Ease.Linear));
        if (addShakeScale)
            sequence.Append(t.TweenShakeScale(duration, ScaleShakeStrength, ScaleShakeVibrato, ShakeRandomness, fadeOut: true).SetEase(Ease.Linear));
        if (addShakePosition)
            sequence.Append(t.TweenShakePosition(duration, PositionShakeStrength, PositionShakeVibrato, ShakeRandomness, fadeOut: true).SetEase(Ease.Linear));
        if (addShakeRotation)
            sequence.Append(t.TweenShakeRotation(duration, RotationShakeStrength, RotationShakeVibrato, ShakeRandomness, fadeOut: true).SetEase(Ease.Linear));
    }
}

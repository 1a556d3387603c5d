using Winery.Engine.Core;
using Winery.Engine.Tweens;

namespace UI.Widgets;

/// <summary>Pulses its object's scale to <see cref="endScale"/>: back and forth endlessly, or once.</summary>
public sealed class ScaleChange : Component
{
    [SceneField] public bool activateOnAwake = true;
    [SceneField] public bool isLooped = true;
    [SceneField] public float endScale;
    [SceneField] public float scaleChangeDuration;

    protected override void OnCreated()
    {
        if (activateOnAwake) Activate();
    }

    /// <summary>Starts another pulse; one already running is left running.</summary>
    public void Activate() =>
        Transform.TweenScale(endScale, scaleChangeDuration).SetEase(Ease.Linear).SetLoops(isLooped ? -1 : 0, LoopType.Yoyo);
}

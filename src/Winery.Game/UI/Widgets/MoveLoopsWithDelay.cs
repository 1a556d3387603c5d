using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Tweens;

namespace UI.Widgets;

/// <summary>Moves its object to a local position and pauses, over and over, for the life of the object.</summary>
public sealed class MoveLoopsWithDelay : Component
{
    [SceneField] public Vector3 endLocalPosition;
    [SceneField] public float moveDuration;
    [SceneField] public float delay;
    [SceneField] public LoopType loopType;

    private Sequence loop;

    protected override void OnCreated()
    {
        loop = Runtime.Tweens.CreateSequence()
            .Append(Transform.TweenLocalMove(endLocalPosition, moveDuration).SetEase(Ease.Linear))
            .AppendInterval(delay)
            .SetLoops(int.MaxValue, loopType);
    }

    // The sequence itself targets nothing, so the object's end would not stop it: its move part
    // dies with the transform, but the empty loop would go on for good (one per shipped label).
    protected override void OnDestroyed() => loop.Kill();
}

using Winery.Engine.Core;

namespace Winery.Engine.Tweens;

/// <summary>
/// A tween of a value of a component (a transform's scale, a graphic's colour) from where it is
/// when the tween starts. The component is the tween's target, and its destruction ends the tween.
/// </summary>
internal abstract class ComponentTween<TComponent, T, TLerp> : LerpTween<T, TLerp>
    where TComponent : Component
    where T : struct
    where TLerp : struct, ILerp<T>
{
    internal TComponent component = null!;

    internal TweenHandle Animate(TComponent animated, T end)
    {
        component = animated;
        SetSubject(animated);
        to = end;
        fromGiven = false;
        return new TweenHandle(this);
    }

    internal override void Clear()
    {
        component = null!;
        base.Clear();
    }
}

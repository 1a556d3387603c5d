using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace Winery.Engine.Tweens;

/// <summary>
/// Tweens of transforms and UI graphics, run by the runtime the object lives in. Each targets
/// its transform or graphic (for <see cref="TweenSystem.Kill"/>), reads its start value when it
/// starts, and dies quietly once the object is destroyed.
/// </summary>
public static class TweenExtensions
{
    public static TweenHandle TweenScale(this Transform transform, Vector3 to, float duration) =>
        Rent<ScaleTween>(transform, duration).Animate(transform, to);

    public static TweenHandle TweenScale(this Transform transform, float to, float duration) =>
        TweenScale(transform, new Vector3(to), duration);

    public static TweenHandle TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        Rent<MoveTween>(transform, duration).Animate(transform, to);

    /// <summary>Moves only the local Y; X and Z stay free for others to change meanwhile.</summary>
    public static TweenHandle TweenLocalMoveY(this Transform transform, float to, float duration) =>
        Rent<MoveYTween>(transform, duration).Animate(transform, to);

    /// <summary>
    /// Turns the local rotation to the Euler angles (degrees). The turn is a slerp between the two
    /// orientations, so it always takes the short way and never spins more than half a turn about
    /// any axis; give a sequence of smaller turns for a longer spin.
    /// </summary>
    public static TweenHandle TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Rent<RotateTween>(transform, duration).Animate(transform, MathUtil.Euler(eulerDegrees));

    /// <summary>
    /// Shakes the local position about where it was when the shake started, and puts it back there
    /// at the end. <paramref name="vibrato"/> is how many times it swings over the whole shake;
    /// <paramref name="randomness"/> (0 to 180 degrees) how far each swing strays from the line of
    /// the first; <paramref name="fadeOut"/> shrinks the swings towards the end.
    /// </summary>
    public static TweenHandle TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Rent<ShakePositionTween>(transform, duration).Shake(transform, strength, vibrato, randomness, fadeOut);

    public static TweenHandle TweenShakePosition(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by Euler offsets of up to <paramref name="strength"/> degrees; see <see cref="TweenShakePosition(Transform, float, Vector3, int, float, bool)"/>.</summary>
    public static TweenHandle TweenShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Rent<ShakeRotationTween>(transform, duration).Shake(transform, strength, vibrato, randomness, fadeOut);

    public static TweenHandle TweenShakeRotation(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenShakeRotation(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by offsets of up to <paramref name="strength"/>; see <see cref="TweenShakePosition(Transform, float, Vector3, int, float, bool)"/>.</summary>
    public static TweenHandle TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Rent<ShakeScaleTween>(transform, duration).Shake(transform, strength, vibrato, randomness, fadeOut);

    public static TweenHandle TweenShakeScale(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenShakeScale(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Fades the graphic's alpha, keeping its colour.</summary>
    public static TweenHandle TweenFade(this Graphic graphic, float alpha, float duration) =>
        Rent<FadeTween>(graphic, duration).Animate(graphic, alpha);

    public static TweenHandle TweenColor(this Graphic graphic, Color to, float duration) =>
        Rent<GraphicColorTween>(graphic, duration).Animate(graphic, to);

    private static TTween Rent<TTween>(Component subject, float duration) where TTween : Tween, new()
    {
        ArgumentNullException.ThrowIfNull(subject);
        return subject.SceneObject.Runtime.Tweens.Rent<TTween>(duration);
    }
}

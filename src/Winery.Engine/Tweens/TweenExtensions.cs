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
        On(transform, TweenKind.LocalScale, new Vector4(to, 0f), duration);

    public static TweenHandle TweenScale(this Transform transform, float to, float duration) =>
        TweenScale(transform, new Vector3(to), duration);

    public static TweenHandle TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        On(transform, TweenKind.LocalPosition, new Vector4(to, 0f), duration);

    /// <summary>Moves only the local Y; X and Z stay free for others to change meanwhile.</summary>
    public static TweenHandle TweenLocalMoveY(this Transform transform, float to, float duration) =>
        On(transform, TweenKind.LocalPositionY, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>
    /// Turns the local rotation to the Euler angles (degrees). The turn is a slerp between the two
    /// orientations, so it always takes the short way and never spins more than half a turn about
    /// any axis; give a sequence of smaller turns for a longer spin.
    /// </summary>
    public static TweenHandle TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        On(transform, TweenKind.LocalRotation, Tween.ToVector(MathUtil.Euler(eulerDegrees)), duration);

    /// <summary>
    /// Shakes the local position about where it was when the shake started, and puts it back there
    /// at the end. <paramref name="vibrato"/> is how many times it swings over the whole shake;
    /// <paramref name="randomness"/> (0 to 180 degrees) how far each swing strays from the line of
    /// the first; <paramref name="fadeOut"/> shrinks the swings towards the end.
    /// </summary>
    public static TweenHandle TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakePosition, duration, strength, vibrato, randomness, fadeOut);

    public static TweenHandle TweenShakePosition(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakePosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by Euler offsets of up to <paramref name="strength"/> degrees; see <see cref="TweenShakePosition(Transform, float, Vector3, int, float, bool)"/>.</summary>
    public static TweenHandle TweenShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, fadeOut);

    public static TweenHandle TweenShakeRotation(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeRotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by offsets of up to <paramref name="strength"/>; see <see cref="TweenShakePosition(Transform, float, Vector3, int, float, bool)"/>.</summary>
    public static TweenHandle TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeScale, duration, strength, vibrato, randomness, fadeOut);

    public static TweenHandle TweenShakeScale(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeScale, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Fades the graphic's alpha, keeping its colour.</summary>
    public static TweenHandle TweenFade(this Graphic graphic, float alpha, float duration) =>
        On(graphic, TweenKind.GraphicAlpha, new Vector4(alpha, 0f, 0f, 0f), duration);

    public static TweenHandle TweenColor(this Graphic graphic, Color to, float duration) =>
        On(graphic, TweenKind.GraphicColor, Tween.ToVector(to), duration);

    private static TweenHandle Shake(Transform transform, TweenKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var t = Make(transform, kind, new Vector4(strength, 0f), duration);
        t.vibrato = Math.Max(1, vibrato);
        t.randomness = Math.Clamp(randomness, 0f, 180f);
        t.fadeOut = fadeOut;
        return new TweenHandle(t);
    }

    private static TweenHandle On(Component subject, TweenKind kind, Vector4 to, float duration) =>
        new(Make(subject, kind, to, duration));

    private static Tween Make(Component subject, TweenKind kind, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(subject);
        return subject.SceneObject.Runtime.Tweens.Subject(kind, subject, to, duration);
    }
}

using System.Globalization;
using System.Numerics;
using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.Tweens;
using Winery.Engine.UI;

namespace Utils;

/// <summary>Shared constants and small helpers with no better home.</summary>
public static class Util
{
    public static readonly Color WhiteTransparent = new(1f, 1f, 1f, 0f);
    public const string PlayerTag = "Player";

    /// <summary>A position that stands for "no position".</summary>
    public static readonly Vector3 StubVector = new(-1000f, -1000f, -1000f);

    /// <summary>Longest duration, in seconds, of a capped number animation.</summary>
    public const float DURATION_CLAMP_TIME = 2.5f;

    /// <summary>Standard counting speed, in seconds per unit of difference.</summary>
    public const float DEFAULT_TEXT_ANIMATION_SPEED = 0.0045f;

    /// <summary>Slower standard counting speed, in seconds per unit of difference.</summary>
    public const float SLOWER_TEXT_ANIMATION_SPEED = 0.006f;

    private const string PlainNumberFormat = "{0}";

    public const float FloatComparisonTolerance = 0.01f;
    public const float PreciseFloatComparisonTolerance = 0.00001f;

    // The fraction of the radius a point on the sphere is pulled in by, so it lands just inside.
    private const float SphereInset = 0.98f;

    /// <summary>The build's platform.</summary>
    public static RuntimePlatform Platform => RuntimePlatform.Android;

    /// <summary>
    /// Whether the game is played with fingers. Also true on the desktop: the mouse's left button
    /// is finger 0 there, so the touch paths serve both.
    /// </summary>
    public static bool IsTouchInterface => true;

    public static bool IsInLayerMask(SceneObject obj, int layerMask) => obj.IsInLayerMask(layerMask);

    /// <summary>
    /// A point just inside the sphere towards <paramref name="currentLoc"/>, at its height. The
    /// direction is normalised by the full 3D distance, height difference included.
    /// </summary>
    public static Vector3 ClosestPointOnSphere(Vector3 currentLoc, Vector3 sphereLoc, float radius)
    {
        var d = currentLoc - sphereLoc;
        float length = d.Length();
        float r = radius * SphereInset;
        return new Vector3(sphereLoc.X + r * d.X / length, currentLoc.Y, sphereLoc.Z + r * d.Z / length);
    }

    /// <summary>
    /// Up to <paramref name="iterationCount"/> random points in a ball of <paramref name="range"/>
    /// around <paramref name="center"/>; the first that lies within <paramref name="range"/> of the
    /// navigation mesh gives its nearest mesh point. None found: the zero vector and false.
    /// </summary>
    public static bool RandomPointOnNavmesh(Vector3 center, float range, out Vector3 result, int iterationCount = 20)
    {
        var runtime = CurrentRuntime;
        for (int i = 0; i < iterationCount; i++)
        {
            var candidate = center + runtime.Random.InsideUnitSphere() * range;
            if (runtime.Navigation.SamplePosition(candidate, out var hit, range))
            {
                result = hit;
                return true;
            }
        }
        result = Vector3.Zero;
        return false;
    }

    /// <summary>The file name, without directory or extension, of the build's scene at this index; null (and an error line) when there is none.</summary>
    public static string? SceneNameFromIndex(int buildIndex) => SceneNameFromIndex(CurrentRuntime, buildIndex);

    public static string? SceneNameFromIndex(Runtime runtime, int buildIndex)
    {
        var scenes = runtime.SceneList;
        // A negative index is as wrong as one past the end; it must not reach the list.
        if (buildIndex >= 0 && buildIndex < scenes.Count) return Path.GetFileNameWithoutExtension(scenes[buildIndex]);
        runtime.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Incorrect buildIndex {0}!", buildIndex));
        return null;
    }

    public static T GetRandom<T>(T[] arr) => arr.GetRandom();

    public static T GetRandom<T>(List<T> list) => list.GetRandom();

    /// <summary>
    /// Calls <paramref name="f"/> once, <paramref name="delay"/> seconds of scaled time from now and
    /// never during this call. The wait belongs to <paramref name="mb"/>'s object: if that object
    /// is deactivated or destroyed first, <paramref name="f"/> is never called.
    /// </summary>
    public static void InvokeAction(Component mb, Action f, float delay) => mb.StartRoutine(InvokeRoutine(f, delay));

    private static IEnumerator<Wait> InvokeRoutine(Action f, float delay)
    {
        yield return Wait.Seconds(delay);
        f();
    }

    /// <summary>Counts the label from one number to another at <paramref name="speed"/> seconds per unit; returns the duration.</summary>
    public static float AnimateText(UiText text, int startValue, int endValue, float speed, bool clampToDefault) =>
        AnimateTextFormatted(text, PlainNumberFormat, startValue, endValue, speed, clampToDefault);

    /// <summary>As <see cref="AnimateText(UiText, int, int, float, bool)"/>, writing each number into <paramref name="format"/>; returns the duration.</summary>
    public static float AnimateTextFormatted(UiText text, string format, int startValue, int endValue, float speed, bool clampToDefault)
    {
        float duration = CountDuration(startValue, endValue, speed, clampToDefault);
        Count(text, format, startValue, endValue, duration, ease: null);
        return duration;
    }

    /// <summary>As <see cref="AnimateTextFormatted"/>, returning the running tween.</summary>
    public static TweenHandle AnimateTextFormattedAndGetTween(UiText text, string format, int startValue, int endValue, float speed, bool clampToDefault) =>
        Count(text, format, startValue, endValue, CountDuration(startValue, endValue, speed, clampToDefault), ease: null);

    /// <summary>Counts the label as a plain number, always within <see cref="DURATION_CLAMP_TIME"/>; returns the running tween.</summary>
    public static TweenHandle AnimateText(UiText text, int startValue, int endValue, float speed) =>
        Count(text, null, startValue, endValue, CountDuration(startValue, endValue, speed, clamp: true), ease: null);

    /// <summary>Counts the label evenly over exactly <paramref name="duration"/> seconds; returns it.</summary>
    public static float AnimateTextFormattedWithDuration(UiText text, string format, int startValue, int endValue, float duration)
    {
        Count(text, format, startValue, endValue, duration, Ease.Linear);
        return duration;
    }

    // The difference is taken between the integers first, so speed is seconds per unit.
    private static float CountDuration(int startValue, int endValue, float speed, bool clamp)
    {
        float duration = Math.Abs((long)endValue - startValue) * speed;
        return clamp ? Math.Clamp(duration, 0f, DURATION_CLAMP_TIME) : duration;
    }

    /// <summary>
    /// Shows the bare start number at once, then on every update of a value tween the current
    /// value truncated toward zero, in <paramref name="format"/> when there is one.
    /// </summary>
    private static TweenHandle Count(UiText text, string? format, int startValue, int endValue, float duration, Ease? ease)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Text = startValue.ToString(CultureInfo.InvariantCulture);
        var tween = text.Runtime.Tweens.To(value => text.Text = FormatCount(format, (int)value), startValue, endValue, duration).SetTarget(text);
        // Without an ease of its own the tween follows the project's default.
        return ease is { } e ? tween.SetEase(e) : tween;
    }

    private static string FormatCount(string? format, int value) =>
        format is null ? value.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, format, value);

    private static Runtime CurrentRuntime =>
        Runtime.Current ?? throw new InvalidOperationException("No runtime is running on this thread.");
}

using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Tweens;

/// <summary>
/// Straight lines, for values of up to four channels, which all move as one four-channel vector:
/// run k of an incremental loop is the first run moved on by k times its change.
/// </summary>
internal static class LinearLerp
{
    public static Vector4 Lerp(Vector4 from, Vector4 to, int runs, float eased)
    {
        if (runs != 0)
        {
            var shift = (to - from) * runs;
            from += shift;
            to += shift;
        }
        return from + (to - from) * eased;
    }
}

internal readonly struct FloatLerp : ILerp<float>
{
    public static float Lerp(float from, float to, int runs, float eased) =>
        LinearLerp.Lerp(new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), runs, eased).X;
}

internal readonly struct Vector2Lerp : ILerp<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, int runs, float eased)
    {
        var v = LinearLerp.Lerp(new Vector4(from, 0f, 0f), new Vector4(to, 0f, 0f), runs, eased);
        return new Vector2(v.X, v.Y);
    }
}

internal readonly struct Vector3Lerp : ILerp<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, int runs, float eased)
    {
        var v = LinearLerp.Lerp(new Vector4(from, 0f), new Vector4(to, 0f), runs, eased);
        return new Vector3(v.X, v.Y, v.Z);
    }
}

internal readonly struct ColorLerp : ILerp<Color>
{
    public static Color Lerp(Color from, Color to, int runs, float eased)
    {
        var v = LinearLerp.Lerp(new Vector4(from.R, from.G, from.B, from.A), new Vector4(to.R, to.G, to.B, to.A), runs, eased);
        return new Color(v.X, v.Y, v.Z, v.W);
    }
}

using System.Numerics;

namespace Winery.Engine.Tweens;

/// <summary>
/// The offset of a shake at a point of its run. The shake visits <c>vibrato</c> points, swinging to
/// alternate sides of one base direction and straying from it by up to <c>randomness</c> degrees'
/// worth, and comes back to rest at the end. The points are hashed from a seed drawn from the
/// runtime's random source when the shake starts, so nothing is stored per point and a seed
/// replays the same shake.
/// </summary>
internal static class ShakeCurve
{
    public static Vector3 Offset(uint seed, float progress, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        int points = Math.Max(1, vibrato);
        int segments = points + 1;
        float at = Math.Clamp(progress, 0f, 1f) * segments;
        int k = Math.Min((int)at, segments - 1);
        float w = at - k;
        var a = Point(seed, k, points, strength, randomness, fadeOut);
        var b = Point(seed, k + 1, points, strength, randomness, fadeOut);
        return a + (b - a) * w;
    }

    private static Vector3 Point(uint seed, int i, int points, Vector3 strength, float randomness, bool fadeOut)
    {
        if (i <= 0 || i > points) return Vector3.Zero;
        var baseDir = UnitVector(seed, 0);
        float side = (i & 1) == 1 ? 1f : -1f;
        float stray = Math.Clamp(randomness, 0f, 180f) / 180f;
        var v = baseDir * (side * (1f - stray)) + UnitVector(seed, i) * stray;
        v = v.LengthSquared() < 1e-8f ? baseDir * side : Vector3.Normalize(v);
        float amplitude = fadeOut ? (points + 1 - i) / (float)(points + 1) : 1f;
        return v * strength * amplitude;
    }

    private static Vector3 UnitVector(uint seed, int i)
    {
        var v = new Vector3(Signed(seed, i, 0), Signed(seed, i, 1), Signed(seed, i, 2));
        return v.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(v);
    }

    private static float Signed(uint seed, int i, int axis)
    {
        unchecked
        {
            uint h = seed ^ ((uint)i * 0x9E3779B1u) ^ ((uint)axis * 0x85EBCA77u);
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h >> 8) * (2f / 16777216f) - 1f;
        }
    }
}

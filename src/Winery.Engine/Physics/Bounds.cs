/*
 * Keeps an axis-aligned box as two corners sorted per axis, so overlap, containment and ray
 * queries reduce to comparisons on each axis. The ray query passes one distance interval through
 * Slab for X, Y and Z, and fails at the first axis that empties it. PhysicsWorld sorts and
 * pre-filters collider pairs with these boxes before testing exact shapes.
 */
using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Physics;

/// <summary>An axis-aligned box in world space, by its corners.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 min, Vector3 max)
    {
        // Corners may come mixed: (3, 0, 0) and (1, 2, 0) give Min (1, 0, 0) and Max (3, 2, 0).
        Min = Vector3.Min(min, max);
        Max = Vector3.Max(min, max);
    }

    public static Bounds FromCenterExtents(Vector3 center, Vector3 extents)
    {
        var e = Vector3.Abs(extents);
        return new Bounds(center - e, center + e);
    }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>Half the size along each axis.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>Touching boxes count as intersecting.</summary>
    public bool Intersects(in Bounds other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X &&
        Min.Y <= other.Max.Y && other.Min.Y <= Max.Y &&
        Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X &&
        point.Y >= Min.Y && point.Y <= Max.Y &&
        point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>Whether the ray meets the box within <paramref name="maxDistance"/>, starting inside included.</summary>
    public bool IntersectsRay(in Ray ray, float maxDistance)
    {
        // Starting at 0 drops what lies behind the origin and lets a ray starting inside count.
        float tMin = 0f, tMax = maxDistance;
        var o = ray.Origin;
        var d = ray.Direction;
        return Slab(o.X, d.X, Min.X, Max.X, ref tMin, ref tMax)
            && Slab(o.Y, d.Y, Min.Y, Max.Y, ref tMin, ref tMax)
            && Slab(o.Z, d.Z, Min.Z, Max.Z, ref tMin, ref tMax);
    }

    private static bool Slab(float origin, float dir, float min, float max, ref float tMin, ref float tMax)
    {
        // A ray parallel to the faces never crosses them, so only its origin decides.
        if (MathF.Abs(dir) < 1e-12f) return origin >= min && origin <= max;
        float inv = 1f / dir;
        float t1 = (min - origin) * inv, t2 = (max - origin) * inv;
        // With origin 5, dir -1 and slab 1 to 3, t1 = 4 and t2 = 2 swap into entry 2, exit 4.
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    /// <summary>
    /// Compares exactly, so boxes differing only by rounding are unequal.
    /// </summary>
    public bool Equals(Bounds other) => Min == other.Min && Max == other.Max;

    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override string ToString() => $"Bounds({Min} .. {Max})";
}

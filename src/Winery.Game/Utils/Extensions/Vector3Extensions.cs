using System.Numerics;

namespace Utils.Extensions;

public static class Vector3Extensions
{
    // Shorter differences than this have no direction worth trusting.
    private const float MinDirectionLength = 0.00001f;

    public static Vector2 ToVector2(this Vector3 vec3) => new(vec3.X, vec3.Y);

    /// <summary>Each component rounded to the nearest integer, halves to even.</summary>
    public static Vector3Int ToVector3Int(this Vector3 vec3) =>
        new((int)MathF.Round(vec3.X, MidpointRounding.ToEven), (int)MathF.Round(vec3.Y, MidpointRounding.ToEven), (int)MathF.Round(vec3.Z, MidpointRounding.ToEven));

    public static Vector3 With(this Vector3 original, float? x = null, float? y = null, float? z = null) =>
        new(x ?? original.X, y ?? original.Y, z ?? original.Z);

    public static Vector3 WithAdd(this Vector3 original, float? x = null, float? y = null, float? z = null) =>
        new(original.X + (x ?? 0f), original.Y + (y ?? 0f), original.Z + (z ?? 0f));

    public static Vector3 Flat(this Vector3 vector) => new(vector.X, 0f, vector.Z);

    public static float DistanceFlat(this Vector3 origin, Vector3 destination) => Vector3.Distance(origin.Flat(), destination.Flat());

    public static Vector3 DirectionTo(this Vector3 source, Vector3 destination) => UnitOrZero(destination - source);

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it is too short to have a direction.</summary>
    public static Vector3 UnitOrZero(this Vector3 v)
    {
        float length = v.Length();
        return length > MinDirectionLength ? v / length : Vector3.Zero;
    }

    public static Vector3 ClampX(this Vector3 source, float min, float max) => source with { X = Clamp(source.X, min, max) };

    public static Vector3 ClampY(this Vector3 source, float min, float max) => source with { Y = Clamp(source.Y, min, max) };

    public static Vector3 ClampZ(this Vector3 source, float min, float max) => source with { Z = Clamp(source.Z, min, max) };

    // Lower bound first, unlike Math.Clamp, which refuses min > max.
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}

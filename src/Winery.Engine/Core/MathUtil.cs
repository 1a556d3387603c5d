using System.Numerics;
using System.Runtime.CompilerServices;

namespace Winery.Engine.Core;

/// <summary>
/// Rotation helpers in the game's conventions: Y up, forward +Z, right +X, Euler angles in degrees
/// applied Z, then X, then Y (roll, pitch, yaw).
/// </summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// Sine and cosine of an angle within a quarter turn of zero (|radians| &lt;= pi/4), from the
    /// short polynomials single-precision libraries use there: at most one float step from the true
    /// values, and inlined, which the library's call is not. Outside that range, the library's.
    /// For code that turns many things by small angles every frame (an animator's parts).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static (float Sin, float Cos) SinCosNearZero(float radians)
    {
        if (!(MathF.Abs(radians) <= MathF.PI / 4f)) return MathF.SinCos(radians);
        float x = radians, z = x * x;
        float sin = MathF.FusedMultiplyAdd(x * z, MathF.FusedMultiplyAdd(MathF.FusedMultiplyAdd(-1.9515295891e-4f, z, 8.3321608736e-3f), z, -1.6666654611e-1f), x);
        float cos = MathF.FusedMultiplyAdd(z * z, MathF.FusedMultiplyAdd(MathF.FusedMultiplyAdd(2.443315711809948e-5f, z, -1.388731625493765e-3f), z, 4.166664568298827e-2f), MathF.FusedMultiplyAdd(-0.5f, z, 1f));
        return (sin, cos);
    }

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The turn about +Y that points +Z along (<paramref name="x"/>, 0, <paramref name="z"/>), as
    /// <c>Euler(0, atan2(x, z) in degrees, 0)</c> gives it but without any trigonometry; identity for a
    /// direction with no horizontal length.
    /// </summary>
    public static Quaternion YawRotation(float x, float z)
    {
        float lengthSquared = x * x + z * z;
        if (!(lengthSquared > 1e-24f) || float.IsInfinity(lengthSquared)) return Quaternion.Identity;
        float inv = 1f / MathF.Sqrt(lengthSquared);
        float sin = x * inv, cos = z * inv;
        // Half-angle sine and cosine, each from the formula that does not cancel on its side.
        float halfSin, halfCos;
        if (cos >= 0f)
        {
            halfCos = MathF.Sqrt(0.5f * (1f + cos));
            halfSin = sin / (2f * halfCos);
        }
        else
        {
            halfSin = MathF.Sqrt(0.5f * (1f - cos));
            if (sin < 0f) halfSin = -halfSin;
            halfCos = sin / (2f * halfSin);
        }
        return new Quaternion(0f, halfSin, 0f, halfCos);
    }

    /// <summary>Euler angles in degrees, each in [0, 360), of a rotation built as <see cref="Euler(float, float, float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r02 = 2f * (x * z + y * w);
        float r12 = 2f * (y * z - x * w);
        float r22 = 1f - 2f * (x * x + y * y);
        float r10 = 2f * (x * y + z * w);
        float r11 = 1f - 2f * (x * x + z * z);
        float r00 = 1f - 2f * (y * y + z * z);
        float r20 = 2f * (x * z - y * w);
        float sx = Math.Clamp(-r12, -1f, 1f);
        float ax, ay, az;
        if (MathF.Abs(sx) > 0.99999f)
        {
            ax = MathF.Asin(sx);
            ay = MathF.Atan2(-r20, r00);
            az = 0f;
        }
        else
        {
            ax = MathF.Asin(sx);
            ay = MathF.Atan2(r02, r22);
            az = MathF.Atan2(r10, r11);
        }
        return new Vector3(Wrap360(ax * Rad2Deg), Wrap360(ay * Rad2Deg), Wrap360(az * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        if (d >= 360f - 1e-4f) d = 0f;
        return d;
    }

    /// <summary>The rotation that turns +Z onto <paramref name="forward"/> with <paramref name="up"/> as near up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right will do, pick one that is stable.
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len == 0f) return target;
        return current + d / len * maxDistance;
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

using System.Numerics;

namespace Winery.Engine.Tweens;

/// <summary>
/// Turns between two orientations by slerp, which takes the short way round; run k of an
/// incremental loop starts where k turns of the first run end.
/// </summary>
internal readonly struct RotationSlerp : ILerp<Quaternion>
{
    public static Quaternion Lerp(Quaternion from, Quaternion to, int runs, float eased)
    {
        if (runs != 0)
        {
            var step = Quaternion.Normalize(Quaternion.Inverse(from) * to);
            from = Quaternion.Normalize(from * Power(step, runs));
            to = from * step;
        }
        return Quaternion.Slerp(from, to, eased);
    }

    private static Quaternion Power(Quaternion q, int k)
    {
        if (q.W < 0f) q = Quaternion.Negate(q);
        float w = Math.Clamp(q.W, -1f, 1f);
        float s = MathF.Sqrt(1f - w * w);
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        double angle = Math.IEEERemainder(2.0 * Math.Acos(w) * k, 4.0 * Math.PI);
        return Quaternion.CreateFromAxisAngle(axis, (float)angle);
    }
}

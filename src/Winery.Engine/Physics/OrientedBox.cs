using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Physics;

/// <summary>
/// A box in world space: centre, three unit axes and the half size along each. A box collider
/// under a rotated parent with a non-uniform scale is really a parallelepiped; the axes then
/// keep the skew they get from the matrix and the tests below treat them as if square, which
/// is close enough for picking and trigger volumes.
/// </summary>
internal readonly struct OrientedBox
{
    public readonly Vector3 Center;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 Half;

    public OrientedBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Half = half;
    }

    /// <summary>The world box of a local box (centre, size) under a local-to-world matrix.</summary>
    public static OrientedBox FromLocal(in Matrix4x4 m, Vector3 center, Vector3 size)
    {
        var c = Vector3.Transform(center, m);
        var s = Vector3.Abs(size) * 0.5f;
        Axis(new Vector3(m.M11, m.M12, m.M13), Vector3.UnitX, s.X, out var ax, out float hx);
        Axis(new Vector3(m.M21, m.M22, m.M23), Vector3.UnitY, s.Y, out var ay, out float hy);
        Axis(new Vector3(m.M31, m.M32, m.M33), Vector3.UnitZ, s.Z, out var az, out float hz);
        return new OrientedBox(c, ax, ay, az, new Vector3(hx, hy, hz));
    }

    private static void Axis(Vector3 row, Vector3 fallback, float localHalf, out Vector3 axis, out float half)
    {
        float len = row.Length();
        if (len < 1e-12f)
        {
            // A zero scale flattens the box along this axis.
            axis = fallback;
            half = 0f;
            return;
        }
        axis = row / len;
        half = localHalf * len;
    }

    public Vector3 GetAxis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public Bounds Bounds
    {
        get
        {
            var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            return new Bounds(Center - e, Center + e);
        }
    }

    public Vector3 ClosestPoint(Vector3 point)
    {
        var d = point - Center;
        var p = Center;
        p += AxisX * Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X);
        p += AxisY * Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y);
        p += AxisZ * Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
        return p;
    }

    /// <summary>
    /// The entry of a ray into the box. A ray that starts inside does not hit it: a camera inside
    /// a large volume must still be able to pick what lies beyond.
    /// </summary>
    public bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var d = ray.Origin - Center;
        for (int i = 0; i < 3; i++)
        {
            var axis = GetAxis(i);
            float h = Half[i];
            float o = Vector3.Dot(d, axis);
            float dir = Vector3.Dot(ray.Direction, axis);
            if (MathF.Abs(dir) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / dir, t2 = (h - o) / dir;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin)
            {
                tMin = t1;
                normal = dir > 0f ? -axis : axis;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMin < 0f || tMin > maxDistance) return false;
        distance = tMin;
        return true;
    }

    /// <summary>Separating-axis test of two boxes; touching counts as overlapping.</summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b)
    {
        const float Epsilon = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            var ai = a.GetAxis(i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, b.GetAxis(j));
                r[i * 3 + j] = v;
                absR[i * 3 + j] = MathF.Abs(v) + Epsilon;
            }
        }
        var d = b.Center - a.Center;
        var t = new Vector3(Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ));
        var ha = a.Half;
        var hb = b.Half;

        for (int i = 0; i < 3; i++)
        {
            float rb = hb.X * absR[i * 3] + hb.Y * absR[i * 3 + 1] + hb.Z * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ha[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha.X * absR[j] + ha.Y * absR[3 + j] + ha.Z * absR[6 + j];
            float dist = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(dist) > ra + hb[j]) return false;
        }
        // The nine cross products of one axis of each box.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ha[i1] * absR[i2 * 3 + j] + ha[i2] * absR[i1 * 3 + j];
                float rb = hb[j1] * absR[i * 3 + j2] + hb[j2] * absR[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }
}

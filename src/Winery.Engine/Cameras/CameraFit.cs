using System.Numerics;

namespace Winery.Engine.Cameras;

/// <summary>
/// Where a camera must stand to show a set of points: for a given rotation and lens, the closest
/// position (or, orthographic, the smallest size) that keeps every point inside the screen, a
/// margin in from each edge. The points then fill the screen's limiting side, edge to edge, and
/// sit in the middle of the other.
/// </summary>
public static class CameraFit
{
    /// <param name="points">World points that must all show, such as a floor's corners.</param>
    /// <param name="lens">Rotation, lens and screen to fit with; its position (and orthographic size) are what the fit replaces.</param>
    /// <param name="marginPixels">Space kept between the points and each edge of the screen.</param>
    /// <param name="fitted">The lens from the fitted position, with the far plane moved out when the points lie beyond it.</param>
    /// <param name="topPixels">More space kept at the top, over the margin (for a bar of buttons there).</param>
    /// <returns>False when there is nothing to fit (no points, or points that are not finite).</returns>
    public static bool TryFit(ReadOnlySpan<Vector3> points, in CameraView lens, float marginPixels, out CameraView fitted, float topPixels = 0f)
    {
        fitted = lens;
        if (points.IsEmpty) return false;
        var toCamera = Quaternion.Inverse(lens.Rotation);
        // Margins that leave less than a tenth of the screen would squeeze the points to nothing; they are cut down to leave that.
        float margin = float.IsFinite(marginPixels) ? Math.Max(0f, marginPixels) : 0f;
        float top = float.IsFinite(topPixels) ? Math.Max(0f, topPixels) : 0f;
        float mx = Math.Min(margin, lens.ScreenWidth * 0.45f) * 2f / lens.ScreenWidth;
        float my = Math.Min(margin, lens.ScreenHeight * 0.45f) * 2f / lens.ScreenHeight;
        float mt = Math.Min(top, lens.ScreenHeight * 0.9f - margin * 2f) * 2f / lens.ScreenHeight;
        var x = new Axis(-1f + mx, 1f - mx);
        var y = new Axis(-1f + my, 1f - my - Math.Max(0f, mt));

        Vector3 camera;
        float size = lens.OrthographicSize;
        float nearest = float.PositiveInfinity, farthest = float.NegativeInfinity;
        if (lens.Orthographic)
        {
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var p in points)
            {
                var q = Vector3.Transform(p, toCamera);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
            if (!IsFinite(min) || !IsFinite(max)) return false;
            size = MathF.Max((max.X - min.X) / (x.Span * lens.Aspect), (max.Y - min.Y) / y.Span);
            size = MathF.Max(size, 1e-3f);
            var mid = (min + max) * 0.5f;
            // An orthographic view looks the same from any distance: stand back far enough that
            // every point is comfortably past the near plane.
            float back = lens.Near + MathF.Max(1f, (max - min).Length());
            camera = new Vector3(mid.X - x.Middle * size * lens.Aspect, mid.Y - y.Middle * size, min.Z - back);
            nearest = back;
            farthest = max.Z - camera.Z;
        }
        else
        {
            float tan = lens.TanHalfFov;
            float tx = tan * lens.Aspect;
            float minDepth = float.PositiveInfinity;
            foreach (var p in points)
            {
                var q = Vector3.Transform(p, toCamera);
                x.Add(q.X, q.Z, tx);
                y.Add(q.Y, q.Z, tan);
                minDepth = MathF.Min(minDepth, q.Z);
            }
            // The camera's depth coordinate: as far forward as both axes allow, and never so far
            // that a point falls behind the near plane.
            float depth = MathF.Min(MathF.Min(x.Depth(tx), y.Depth(tan)), minDepth - lens.Near * 1.01f);
            if (!float.IsFinite(depth)) return false;
            camera = new Vector3(x.Centre(tx, depth), y.Centre(tan, depth), depth);
            foreach (var p in points)
            {
                float z = Vector3.Transform(p, toCamera).Z - depth;
                nearest = MathF.Min(nearest, z);
                farthest = MathF.Max(farthest, z);
            }
        }

        var position = Vector3.Transform(camera, lens.Rotation);
        // Room beyond the farthest point for what stands on it (walls, machines).
        float far = MathF.Max(lens.FarClipPlane, farthest * 1.25f + 10f);
        fitted = new CameraView(position, lens.Rotation, lens.FieldOfView, lens.NearClipPlane, far, lens.Orthographic, size, lens.ScreenWidth, lens.ScreenHeight);
        return float.IsFinite(nearest);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// One screen axis of a perspective fit, in camera space. A point at (u, z) shows at
    /// u / (z × tan) on the axis, which must stay within [<see cref="Low"/>, <see cref="High"/>];
    /// with the camera at (c, d) that is c − High·tan·d ≥ u − High·tan·z and
    /// c − Low·tan·d ≤ u − Low·tan·z for every point, two half-planes whose corner is the closest
    /// the camera can come.
    /// </summary>
    private struct Axis
    {
        public readonly float Low, High;
        private float highest; // the largest u − High·tan·z
        private float lowest;  // the smallest u − Low·tan·z

        public Axis(float low, float high)
        {
            Low = low;
            High = high;
            highest = float.NegativeInfinity;
            lowest = float.PositiveInfinity;
        }

        public readonly float Span => High - Low;

        public readonly float Middle => (High + Low) * 0.5f;

        public void Add(float u, float z, float tan)
        {
            highest = MathF.Max(highest, u - High * tan * z);
            lowest = MathF.Min(lowest, u - Low * tan * z);
        }

        /// <summary>The largest camera depth at which this axis still holds every point.</summary>
        public readonly float Depth(float tan) => (lowest - highest) / (Span * tan);

        /// <summary>The camera's coordinate on this axis at <paramref name="depth"/>: the middle of what it may be.</summary>
        public readonly float Centre(float tan, float depth) => ((highest + High * tan * depth) + (lowest + Low * tan * depth)) * 0.5f;
    }
}

using System.Numerics;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// Builds the engine's primitive shapes, each fitting the unit box the engine's bounds assume
/// (see <see cref="PrimitiveMeshes.LocalBounds"/>). Round shapes are lathed around the Y axis.
/// <para>
/// Shapes are kept low in vertices on purpose: a software GL (Mesa's llvmpipe, what a virtual
/// display gives) shades vertices on one thread, so a frame's cost grows with vertices drawn far
/// more than with pixels. Smooth normals make a dozen sides read as round. Shadows, flattened
/// onto the floor, need even fewer.
/// </para>
/// </summary>
internal static class PrimitiveMeshBuilder
{
    /// <summary>Where the <see cref="TopFace"/> sits in the unit box: just above its top.</summary>
    public const float TopFaceHeight = 0.51f;

    public static MeshData Build(PrimitiveMesh mesh, MeshDetail detail = MeshDetail.Full)
    {
        bool full = detail == MeshDetail.Full;
        return mesh switch
        {
            PrimitiveMesh.Cube => Cube(),
            // Side counts are multiples of four, so every shape reaches its box on all four sides.
            PrimitiveMesh.Sphere => Sphere(full ? 12 : 8, full ? 6 : 2),
            PrimitiveMesh.Cylinder => Cylinder(full ? 12 : 8),
            PrimitiveMesh.Capsule => Capsule(full ? 12 : 8, full ? 2 : 1),
            PrimitiveMesh.Cone => Cone(full ? 12 : 8),
            PrimitiveMesh.Plane => Plane(),
            PrimitiveMesh.Torus => Torus(8, 4),
            _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "Not a primitive mesh."),
        };
    }

    /// <summary>
    /// The top of the unit box, lifted a hair: where a renderer's second material goes (a conveyor's
    /// belt on its frame, a lid). The lift is a hundredth of the object's height, enough to stay
    /// in front of the face below at any distance the camera allows.
    /// </summary>
    public static MeshData TopFace()
    {
        var m = new MeshData();
        var up = Vector3.UnitY;
        const float y = TopFaceHeight;
        int a = m.AddVertex(new Vector3(-0.5f, y, -0.5f), up, new Vector2(0, 0));
        int b = m.AddVertex(new Vector3(0.5f, y, -0.5f), up, new Vector2(1, 0));
        int c = m.AddVertex(new Vector3(0.5f, y, 0.5f), up, new Vector2(1, 1));
        int d = m.AddVertex(new Vector3(-0.5f, y, 0.5f), up, new Vector2(0, 1));
        m.AddQuad(a, b, c, d);
        return m;
    }

    private static MeshData Cube()
    {
        var m = new MeshData();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes spanning the face; the texture's u runs along the first.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : MathF.Abs(n.X) > 0.5f ? Vector3.UnitZ : Vector3.UnitX;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = m.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int b = m.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int d = m.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int e = m.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            m.AddQuad(a, b, d, e);
        }
        return m;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        var up = Vector3.UnitY;
        int a = m.AddVertex(new Vector3(-0.5f, 0, -0.5f), up, new Vector2(0, 0));
        int b = m.AddVertex(new Vector3(0.5f, 0, -0.5f), up, new Vector2(1, 0));
        int c = m.AddVertex(new Vector3(0.5f, 0, 0.5f), up, new Vector2(1, 1));
        int d = m.AddVertex(new Vector3(-0.5f, 0, 0.5f), up, new Vector2(0, 1));
        m.AddQuad(a, b, c, d);
        return m;
    }

    private static MeshData Sphere(int segments, int rings)
    {
        var m = new MeshData();
        var profile = new (float R, float Y, Vector2 N)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * i / rings - MathF.PI / 2f;
            profile[i] = (0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        Lathe(m, profile, segments);
        return m;
    }

    private static MeshData Cylinder(int segments)
    {
        var m = new MeshData();
        Lathe(m, new (float, float, Vector2)[] { (0.5f, -0.5f, Vector2.UnitX), (0.5f, 0.5f, Vector2.UnitX) }, segments);
        Disc(m, 0.5f, 0.5f, up: true, segments);
        Disc(m, 0.5f, -0.5f, up: false, segments);
        return m;
    }

    private static MeshData Capsule(int segments, int half)
    {
        var m = new MeshData();
        var profile = new (float R, float Y, Vector2 N)[(half + 1) * 2];
        for (int i = 0; i <= half; i++)
        {
            float a = MathF.PI / 2f * i / half - MathF.PI / 2f;
            profile[i] = (0.25f * MathF.Cos(a), -0.25f + 0.25f * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        for (int i = 0; i <= half; i++)
        {
            float a = MathF.PI / 2f * i / half;
            profile[half + 1 + i] = (0.25f * MathF.Cos(a), 0.25f + 0.25f * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        Lathe(m, profile, segments);
        return m;
    }

    private static MeshData Cone(int segments)
    {
        var m = new MeshData();
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        Lathe(m, new (float, float, Vector2)[] { (0.5f, -0.5f, n), (0.0f, 0.5f, n) }, segments);
        Disc(m, 0.5f, -0.5f, up: false, segments);
        return m;
    }

    private static MeshData Torus(int segments, int tube)
    {
        var m = new MeshData();
        const float major = 0.375f, minor = 0.125f;
        var profile = new (float R, float Y, Vector2 N)[tube + 1];
        for (int i = 0; i <= tube; i++)
        {
            float a = 2f * MathF.PI * i / tube;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile[i] = (major + minor * n.X, minor * n.Y, n);
        }
        Lathe(m, profile, segments);
        return m;
    }

    /// <summary>
    /// Turns a profile (radius, height, outward normal in the radius-height plane) about the Y axis.
    /// A point on the axis (a pole, an apex) is one vertex, not one per side, and a closed profile
    /// (last point equal to the first) shares its seam: every vertex saved is time saved per instance.
    /// </summary>
    private static void Lathe(MeshData m, ReadOnlySpan<(float R, float Y, Vector2 N)> profile, int segments)
    {
        int points = profile.Length;
        bool closed = points > 2 && Vector2.Distance(new Vector2(profile[0].R, profile[0].Y), new Vector2(profile[^1].R, profile[^1].Y)) < 1e-6f;
        var index = new int[segments + 1, points];
        var poles = new int[points];
        for (int p = 0; p < points; p++)
        {
            poles[p] = -1;
            if (profile[p].R > 1e-6f) continue;
            var (_, y, n) = profile[p];
            poles[p] = m.AddVertex(new Vector3(0f, y, 0f), new Vector3(0f, n.Y >= 0f ? 1f : -1f, 0f), new Vector2(0.5f, (float)p / (points - 1)));
        }
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            for (int p = 0; p < points; p++)
            {
                if (poles[p] >= 0) { index[s, p] = poles[p]; continue; }
                if (closed && p == points - 1) { index[s, p] = index[s, 0]; continue; }
                var (r, y, n) = profile[p];
                var normal = new Vector3(n.X * cos, n.Y, n.X * sin);
                index[s, p] = m.AddVertex(new Vector3(r * cos, y, r * sin), normal, new Vector2((float)s / segments, (float)p / (points - 1)));
            }
        }
        for (int s = 0; s < segments; s++)
        {
            for (int p = 0; p < points - 1; p++)
            {
                int a = index[s, p], b = index[s + 1, p], c = index[s + 1, p + 1], d = index[s, p + 1];
                // At a pole one of the quad's two triangles has no area; leave it out.
                if (poles[p] < 0) m.AddTriangle(a, b, c);
                if (poles[p + 1] < 0) m.AddTriangle(a, c, d);
            }
        }
    }

    private static void Disc(MeshData m, float radius, float y, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = m.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = m.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            m.AddVertex(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        for (int s = 0; s < segments; s++) m.AddTriangle(centre, first + s, first + s + 1);
    }
}

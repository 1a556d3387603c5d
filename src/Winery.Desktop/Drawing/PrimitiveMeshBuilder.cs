using System.Numerics;
using Winery.Engine;

namespace Winery.Desktop.Drawing;

/// <summary>
/// Builds the engine's primitive shapes, each fitting the unit box the engine's bounds assume
/// (see <see cref="PrimitiveMeshes.LocalBounds"/>). Round shapes are lathed around the Y axis.
/// </summary>
internal static class PrimitiveMeshBuilder
{
    public const int RoundSegments = 24;

    public static MeshData Build(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => Cube(),
        PrimitiveMesh.Sphere => Sphere(),
        PrimitiveMesh.Cylinder => Cylinder(),
        PrimitiveMesh.Capsule => Capsule(),
        PrimitiveMesh.Cone => Cone(),
        PrimitiveMesh.Plane => Plane(),
        PrimitiveMesh.Torus => Torus(),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "Not a primitive mesh."),
    };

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

    private static MeshData Sphere()
    {
        var m = new MeshData();
        const int rings = 14;
        var profile = new (float R, float Y, Vector2 N)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * i / rings - MathF.PI / 2f;
            profile[i] = (0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        Lathe(m, profile);
        return m;
    }

    private static MeshData Cylinder()
    {
        var m = new MeshData();
        Lathe(m, new (float, float, Vector2)[] { (0.5f, -0.5f, Vector2.UnitX), (0.5f, 0.5f, Vector2.UnitX) });
        Disc(m, 0.5f, 0.5f, up: true);
        Disc(m, 0.5f, -0.5f, up: false);
        return m;
    }

    private static MeshData Capsule()
    {
        var m = new MeshData();
        const int half = 6;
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
        Lathe(m, profile);
        return m;
    }

    private static MeshData Cone()
    {
        var m = new MeshData();
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        Lathe(m, new (float, float, Vector2)[] { (0.5f, -0.5f, n), (0.0f, 0.5f, n) });
        Disc(m, 0.5f, -0.5f, up: false);
        return m;
    }

    private static MeshData Torus()
    {
        var m = new MeshData();
        const float major = 0.375f, minor = 0.125f;
        const int tube = 12;
        var profile = new (float R, float Y, Vector2 N)[tube + 1];
        for (int i = 0; i <= tube; i++)
        {
            float a = 2f * MathF.PI * i / tube;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile[i] = (major + minor * n.X, minor * n.Y, n);
        }
        Lathe(m, profile);
        return m;
    }

    /// <summary>Turns a profile (radius, height, outward normal in the radius-height plane) about the Y axis.</summary>
    private static void Lathe(MeshData m, ReadOnlySpan<(float R, float Y, Vector2 N)> profile)
    {
        int start = m.VertexCount;
        for (int s = 0; s <= RoundSegments; s++)
        {
            float a = 2f * MathF.PI * s / RoundSegments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            for (int p = 0; p < profile.Length; p++)
            {
                var (r, y, n) = profile[p];
                var normal = new Vector3(n.X * cos, n.Y, n.X * sin);
                m.AddVertex(new Vector3(r * cos, y, r * sin), normal, new Vector2((float)s / RoundSegments, (float)p / (profile.Length - 1)));
            }
        }
        for (int s = 0; s < RoundSegments; s++)
        {
            for (int p = 0; p < profile.Length - 1; p++)
            {
                int a = start + s * profile.Length + p;
                int b = a + profile.Length;
                // A degenerate corner (radius 0 at a pole or apex) makes one of the two triangles empty; skip it.
                if (profile[p].R > 1e-6f) m.AddTriangle(a, b, b + 1);
                if (profile[p + 1].R > 1e-6f) m.AddTriangle(a, b + 1, a + 1);
            }
        }
    }

    private static void Disc(MeshData m, float radius, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = m.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = m.VertexCount;
        for (int s = 0; s <= RoundSegments; s++)
        {
            float a = 2f * MathF.PI * s / RoundSegments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            m.AddVertex(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        for (int s = 0; s < RoundSegments; s++) m.AddTriangle(centre, first + s, first + s + 1);
    }
}

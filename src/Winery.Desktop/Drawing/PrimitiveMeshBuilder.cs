using System.Numerics;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// Builds the engine's primitive shapes, each fitting the unit box the engine's bounds assume
/// (see <see cref="PrimitiveMeshes.LocalBounds"/>). Round shapes are lathed around the Y axis.
/// <para>
/// Shapes are kept low in vertices on purpose: a software GL (Mesa's llvmpipe, what a virtual
/// display gives) shades vertices and sets up triangles on one thread, so a frame's cost grows
/// with triangles drawn far more than with pixels (about a tenth of a microsecond each).
/// Smooth normals make a dozen sides read as round; what is a few pixels across gets fewer
/// (see <see cref="ScreenDetail"/>). Shadows, flattened onto the floor, need fewer still.
/// </para>
/// </summary>
internal static class PrimitiveMeshBuilder
{
    /// <summary>Where the <see cref="TopFace"/> sits in the unit box: just above its top.</summary>
    public const float TopFaceHeight = 0.51f;

    /// <summary>The details a thing on screen is drawn at, finest first.</summary>
    public const int SeenDetails = 4;

    public static MeshData Build(PrimitiveMesh mesh, MeshDetail detail = MeshDetail.Full)
    {
        var (sides, rings) = Resolution(mesh, detail);
        var m = mesh switch
        {
            PrimitiveMesh.Cube => Cube(),
            PrimitiveMesh.Sphere => Sphere(sides, rings),
            PrimitiveMesh.Cylinder => Cylinder(sides),
            PrimitiveMesh.Capsule => Capsule(sides, rings),
            PrimitiveMesh.Cone => Cone(sides),
            PrimitiveMesh.Plane => Plane(),
            PrimitiveMesh.Torus => Torus(sides, rings),
            _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "Not a primitive mesh."),
        };
        if (KeepsArea(detail)) KeepArea(m, mesh, sides, rings);
        return m;
    }

    /// <summary>
    /// Whether the detail's polygons are widened to the area of the curve they stand for. A
    /// polygon inside a circle covers less than it (a square, under two thirds): a thing a pixel
    /// or two across would cover fewer pixels and, below one, vanish more often than the round
    /// shape does. Widened, it covers as many on average, and its outline strays less, half
    /// outwards and half in. The full shapes and their shadows are as they always were.
    /// </summary>
    public static bool KeepsArea(MeshDetail detail) => detail is not (MeshDetail.Full or MeshDetail.Shadow);

    /// <summary>The most a widened shape reaches past its box, as a share of its round radius: a square's corners.</summary>
    public static readonly float MostReach = Widening(4);

    // The radius at which a regular polygon of n sides has the area of the unit circle.
    private static float Widening(int sides) => MathF.Sqrt(2f * MathF.PI / (sides * MathF.Sin(2f * MathF.PI / sides)));

    private static void KeepArea(MeshData m, PrimitiveMesh mesh, int sides, int rings)
    {
        if (mesh is PrimitiveMesh.Cube or PrimitiveMesh.Plane) return;
        float around = Widening(sides);
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            float y = p.Y, radial = around;
            switch (mesh)
            {
                // The profile from pole to pole is half a polygon of twice the rings.
                case PrimitiveMesh.Sphere:
                    y *= Widening(2 * rings);
                    break;
                // Around, as every round shape; along, each cap's profile is a quarter of a polygon
                // of four times its rings about the cap's centre.
                case PrimitiveMesh.Capsule:
                {
                    float cap = Widening(4 * rings);
                    if (MathF.Abs(y) > 0.25f) y = MathF.Sign(y) * (0.25f + (MathF.Abs(y) - 0.25f) * cap);
                    break;
                }
                // The tube's profile is a polygon of its rings about the tube's centre line.
                case PrimitiveMesh.Torus:
                {
                    float tube = Widening(rings), r = new Vector2(p.X, p.Z).Length();
                    y *= tube;
                    radial = r > 0f ? around * (0.375f + (r - 0.375f) * tube) / r : around;
                    break;
                }
            }
            m.Positions[i] = new Vector3(p.X * radial, y, p.Z * radial);
        }
    }

    /// <summary>The coarser shape the shadow pass flattens for a thing seen at <paramref name="seen"/>.</summary>
    public static MeshDetail ShadowOf(MeshDetail seen) => seen switch
    {
        MeshDetail.Least => MeshDetail.LeastShadow,
        MeshDetail.Tiny => MeshDetail.TinyShadow,
        _ => MeshDetail.Shadow,
    };

    /// <summary>
    /// Sides around the axis, and steps along the profile: a sphere's rings from pole to pole, a
    /// capsule's per hemisphere, a torus's around its tube. Side counts other than the least
    /// detail's are multiples of four, so those shapes reach their box on all four sides; the
    /// least detail, only ever a few pixels across, falls short of it by no more than its stray.
    /// </summary>
    private static (int Sides, int Rings) Resolution(PrimitiveMesh mesh, MeshDetail detail)
    {
        // A torus is coarse already at full detail, and a cone has little to save (it stops at
        // six sides: at four its smooth normals would lean inwards); their tiny is their least.
        if (mesh is PrimitiveMesh.Torus or PrimitiveMesh.Cone)
        {
            if (detail == MeshDetail.Tiny) detail = MeshDetail.Least;
            if (detail == MeshDetail.TinyShadow) detail = MeshDetail.LeastShadow;
        }
        if (mesh == PrimitiveMesh.Torus)
            return detail is MeshDetail.Full or MeshDetail.Coarse or MeshDetail.Shadow ? (8, 4) : (6, 3);
        int sides = detail switch
        {
            MeshDetail.Full => 12,
            MeshDetail.Coarse or MeshDetail.Shadow => 8,
            MeshDetail.Least or MeshDetail.LeastShadow => 6,
            _ => 4,
        };
        int rings = mesh switch
        {
            PrimitiveMesh.Sphere => detail switch
            {
                MeshDetail.Full => 6,
                MeshDetail.Coarse => 4,
                MeshDetail.Least => 3,
                _ => 2,
            },
            PrimitiveMesh.Capsule => detail is MeshDetail.Full or MeshDetail.Coarse or MeshDetail.Least ? 2 : 1,
            _ => 0,
        };
        return (sides, rings);
    }

    private static readonly float[,] Strays = MeasureStrays();

    /// <summary>
    /// How far, as a share of the shape's round radius (see <see cref="ScreenDetail.RoundRadius"/>),
    /// its outline at this detail strays from the true curved shape at worst, inwards or (widened,
    /// see <see cref="KeepsArea"/>) outwards. An outline is made of the mesh's edges: for the
    /// shapes curved every way, measured along every edge of the built mesh, the diagonals across
    /// a sphere's quads included. A cylinder's or cone's outline strays only around the axis, by
    /// one side's chord; their caps' edges lie in a flat face and never make an outline. Zero for
    /// flat-sided shapes.
    /// </summary>
    public static float Stray(PrimitiveMesh mesh, MeshDetail detail) => Strays[(int)mesh, (int)detail];

    private static float[,] MeasureStrays()
    {
        var meshes = Enum.GetValues<PrimitiveMesh>();
        var details = Enum.GetValues<MeshDetail>();
        var strays = new float[meshes.Length, details.Length];
        foreach (var mesh in meshes)
        {
            float radius = mesh switch
            {
                PrimitiveMesh.Cube or PrimitiveMesh.Plane => 0f,
                PrimitiveMesh.Capsule => 0.25f,
                _ => 0.5f,
            };
            if (radius == 0f) continue;
            foreach (var detail in details)
            {
                if (mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Cone)
                {
                    int n = Resolution(mesh, detail).Sides;
                    float reach = KeepsArea(detail) ? Widening(n) : 1f;
                    strays[(int)mesh, (int)detail] = MathF.Max(reach - 1f, 1f - reach * MathF.Cos(MathF.PI / n));
                    continue;
                }
                var m = Build(mesh, detail);
                float worst = 0f;
                for (int t = 0; t < m.Indices.Count; t++)
                {
                    var a = m.Positions[m.Indices[t]];
                    var b = m.Positions[m.Indices[t % 3 == 2 ? t - 2 : t + 1]];
                    for (int k = 0; k < 4; k++) worst = MathF.Max(worst, MathF.Abs(Depth(mesh, Vector3.Lerp(a, b, k / 4f))));
                }
                strays[(int)mesh, (int)detail] = worst / radius;
            }
        }
        return strays;
    }

    /// <summary>How far a point lies inside the true surface of a shape curved every way, in its unit box (negative: outside).</summary>
    private static float Depth(PrimitiveMesh mesh, Vector3 p) => mesh switch
    {
        PrimitiveMesh.Sphere => 0.5f - p.Length(),
        // Quarter-unit hemispheres on a half-unit stem.
        PrimitiveMesh.Capsule => 0.25f - new Vector2(new Vector2(p.X, p.Z).Length(), MathF.Max(MathF.Abs(p.Y) - 0.25f, 0f)).Length(),
        PrimitiveMesh.Torus => 0.125f - new Vector2(new Vector2(p.X, p.Z).Length() - 0.375f, p.Y).Length(),
        _ => 0f,
    };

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

    /// <summary>
    /// A flat cap, fanned from one point of its rim: two triangles fewer than a fan from its
    /// centre, and the same picture, since the normal is one and the texture coordinates vary
    /// with position alike across any way of cutting a flat polygon into triangles.
    /// </summary>
    private static void Disc(MeshData m, float radius, float y, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int first = m.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            m.AddVertex(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        for (int s = 1; s < segments - 1; s++) m.AddTriangle(first, first + s, first + s + 1);
    }
}

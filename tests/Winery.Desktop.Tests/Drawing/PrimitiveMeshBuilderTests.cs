using System.Numerics;
using Winery.Desktop.Drawing;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Tests.Drawing;

public sealed class PrimitiveMeshBuilderTests
{
    /// <summary>Every shape at every detail (the detail as its number: the enum is the program's own).</summary>
    public static TheoryData<PrimitiveMesh, int> Meshes()
    {
        var data = new TheoryData<PrimitiveMesh, int>();
        foreach (var m in Enum.GetValues<PrimitiveMesh>())
            foreach (var d in Enum.GetValues<MeshDetail>())
                data.Add(m, (int)d);
        return data;
    }

    /// <summary>
    /// The full shapes and their shadows fill their box exactly; the coarser ones, widened to keep
    /// their area, miss it (six sides fall short on two of its sides) or poke past it by no more
    /// than their stray.
    /// </summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Each_shape_fills_the_box_the_engine_gives_it(PrimitiveMesh mesh, int detailNumber)
    {
        var detail = (MeshDetail)detailNumber;
        var data = PrimitiveMeshBuilder.Build(mesh, detail);
        float shortBy = PrimitiveMeshBuilder.KeepsArea(detail) ? 0.5f * PrimitiveMeshBuilder.Stray(mesh, detail) : 0f;
        var bounds = PrimitiveMeshes.LocalBounds(mesh);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in data.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (shortBy > 0f)
        {
            var most = Vector3.Max(Vector3.Abs(bounds.Min - min), Vector3.Abs(bounds.Max - max));
            Assert.True(MathF.Max(most.X, MathF.Max(most.Y, most.Z)) < 1e-3f + shortBy, $"{mesh} at {detail}: {min}..{max} in bounds {bounds.Min}..{bounds.Max}");
        }
        else
        {
            Assert.True(Vector3.Distance(bounds.Min, min) < 1e-3f, $"{mesh}: min {min}, bounds {bounds.Min}");
            Assert.True(Vector3.Distance(bounds.Max, max) < 1e-3f, $"{mesh}: max {max}, bounds {bounds.Max}");
        }
        Assert.True(data.TriangleCount > 0);
        Assert.All(data.Indices, i => Assert.InRange(i, 0, data.VertexCount - 1));
    }

    /// <summary>
    /// Back faces are culled, so a triangle wound the wrong way is a hole in the shape. Seen from
    /// outside, every triangle must wind so that its plain cross product points inwards (the
    /// world is left-handed), and its normals must point outwards, away from the shape's centre.
    /// </summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_faces_outwards(PrimitiveMesh mesh, int detailNumber)
    {
        var detail = (MeshDetail)detailNumber;
        var data = PrimitiveMeshBuilder.Build(mesh, detail);
        for (int t = 0; t < data.Indices.Count; t += 3)
        {
            Vector3 a = data.Positions[data.Indices[t]], b = data.Positions[data.Indices[t + 1]], c = data.Positions[data.Indices[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.Length() < 1e-9f) continue;
            var normal = data.Normals[data.Indices[t]] + data.Normals[data.Indices[t + 1]] + data.Normals[data.Indices[t + 2]];
            Assert.True(Vector3.Dot(cross, normal) < 0f, $"{mesh}: triangle {t / 3} winds against its normal");
            var centre = (a + b + c) / 3f;
            // The torus's inner side faces its hole, not away from the origin; its outward is away from the tube's centre line.
            var from = mesh == PrimitiveMesh.Torus ? centre - 0.375f * Vector3.Normalize(centre with { Y = 0f }) : centre;
            if (mesh != PrimitiveMesh.Plane) Assert.True(Vector3.Dot(normal, from) > -1e-4f, $"{mesh}: triangle {t / 3} normal points inwards");
        }
        Assert.All(data.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    /// <summary>The shadow pass draws the welded shapes: the same triangles, corner for corner, from fewer vertices.</summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void A_welded_shape_has_the_same_triangles_over_one_vertex_per_position(PrimitiveMesh mesh, int detailNumber)
    {
        var detail = (MeshDetail)detailNumber;
        var data = PrimitiveMeshBuilder.Build(mesh, detail);
        var welded = data.WeldedByPosition();

        Assert.Equal(data.Indices.Select(i => data.Positions[i]), welded.Indices.Select(i => welded.Positions[i]));
        Assert.Equal(welded.VertexCount, welded.Positions.Distinct().Count());
        Assert.Equal(data.Positions.Distinct().Count(), welded.VertexCount);
        if (mesh == PrimitiveMesh.Cube) Assert.Equal(8, welded.VertexCount);
    }

    /// <summary>
    /// Each step down in detail is fewer triangles (a coarser mesh that cost as much would be no
    /// saving), and among the widened ones strays further.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Capsule)]
    public void Coarser_details_are_cheaper_and_stray_further(PrimitiveMesh mesh)
    {
        for (var d = MeshDetail.Coarse; d <= MeshDetail.Tiny; d++)
        {
            Assert.True(PrimitiveMeshBuilder.Build(mesh, d).TriangleCount < PrimitiveMeshBuilder.Build(mesh, d - 1).TriangleCount, $"{mesh}: {d} has no fewer triangles");
            if (d > MeshDetail.Coarse) Assert.True(PrimitiveMeshBuilder.Stray(mesh, d) > PrimitiveMeshBuilder.Stray(mesh, d - 1), $"{mesh}: {d} strays no further");
        }
        // A square with a circle's area has its corners at √(π / 2) of its radius.
        Assert.Equal(MathF.Sqrt(MathF.PI / 2f) - 1f, PrimitiveMeshBuilder.Stray(mesh, MeshDetail.Tiny), 3);
    }
}

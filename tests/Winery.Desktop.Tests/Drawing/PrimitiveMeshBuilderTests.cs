using System.Numerics;
using Winery.Desktop.Drawing;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Tests.Drawing;

public sealed class PrimitiveMeshBuilderTests
{
    public static TheoryData<PrimitiveMesh, bool> Meshes()
    {
        var data = new TheoryData<PrimitiveMesh, bool>();
        foreach (var m in Enum.GetValues<PrimitiveMesh>())
        {
            data.Add(m, false);
            data.Add(m, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Each_shape_fills_the_box_the_engine_gives_it(PrimitiveMesh mesh, bool forShadow)
    {
        var data = PrimitiveMeshBuilder.Build(mesh, forShadow ? MeshDetail.Shadow : MeshDetail.Full);
        var bounds = PrimitiveMeshes.LocalBounds(mesh);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in data.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Assert.True(Vector3.Distance(bounds.Min, min) < 1e-3f, $"{mesh}: min {min}, bounds {bounds.Min}");
        Assert.True(Vector3.Distance(bounds.Max, max) < 1e-3f, $"{mesh}: max {max}, bounds {bounds.Max}");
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
    public void Every_triangle_faces_outwards(PrimitiveMesh mesh, bool forShadow)
    {
        var data = PrimitiveMeshBuilder.Build(mesh, forShadow ? MeshDetail.Shadow : MeshDetail.Full);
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
    public void A_welded_shape_has_the_same_triangles_over_one_vertex_per_position(PrimitiveMesh mesh, bool forShadow)
    {
        var data = PrimitiveMeshBuilder.Build(mesh, forShadow ? MeshDetail.Shadow : MeshDetail.Full);
        var welded = data.WeldedByPosition();

        Assert.Equal(data.Indices.Select(i => data.Positions[i]), welded.Indices.Select(i => welded.Positions[i]));
        Assert.Equal(welded.VertexCount, welded.Positions.Distinct().Count());
        Assert.Equal(data.Positions.Distinct().Count(), welded.VertexCount);
        if (mesh == PrimitiveMesh.Cube) Assert.Equal(8, welded.VertexCount);
    }
}

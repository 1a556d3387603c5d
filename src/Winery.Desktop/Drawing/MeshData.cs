using System.Numerics;

namespace Winery.Desktop.Drawing;

/// <summary>
/// A triangle mesh on the CPU, the form the primitive shapes are built in before they go to the
/// GPU: positions, normals and texture coordinates per vertex, three indices per triangle.
/// </summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> TexCoords = new();
    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (Positions.Count >= ushort.MaxValue) throw new InvalidOperationException("A primitive mesh holds at most 65535 vertices.");
        Positions.Add(position);
        Normals.Add(Vector3.Normalize(normal));
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle, turned so that it faces the way its vertices' normals point. The world is
    /// left-handed (z away from the viewer) and drawn through a left-handed projection, so a face
    /// seen from its front winds counter-clockwise on the screen exactly when the plain cross
    /// product of its edges points against its normal. Fixing each triangle here means the shape
    /// code never has to think about winding, and back-face culling stays on.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var cross = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        var normal = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(cross, normal) > 0f) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>
    /// The same triangles, corner for corner, over one vertex per distinct position. The shadow
    /// pass reads nothing but positions, so the copies a shape keeps for its faces' own normals
    /// and texture seams are only more vertices to shade (a cube's 24 are 8). The normal and
    /// texture coordinate a welded vertex keeps are its first copy's.
    /// </summary>
    public MeshData WeldedByPosition()
    {
        var welded = new MeshData();
        var first = new Dictionary<Vector3, ushort>();
        foreach (ushort i in Indices)
        {
            var p = Positions[i];
            if (!first.TryGetValue(p, out ushort w))
            {
                w = (ushort)welded.AddVertex(p, Normals[i], TexCoords[i]);
                first.Add(p, w);
            }
            welded.Indices.Add(w);
        }
        return welded;
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// The shapes uploaded once to the GPU, at every detail a thing on screen is drawn at, in the
/// slots of <see cref="DrawList"/>: the primitives by <see cref="PrimitiveMesh"/>, then the top
/// face a second material paints. The shadows' coarse shapes go up welded (see
/// <see cref="MeshData.WeldedByPosition"/>), each as coarse as the detail its caster is seen at allows.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private static readonly int PrimitiveCount = DrawList.TopFace;

    private const int Details = PrimitiveMeshBuilder.SeenDetails;

    private static readonly int Count = DrawList.SlotCount * Details;

    private readonly Mesh[] meshes = new Mesh[Count];
    private readonly Mesh[] shadows = new Mesh[Count];

    public GpuMeshes()
    {
        for (int d = 0; d < Details; d++)
        {
            var detail = (MeshDetail)d;
            var shadow = PrimitiveMeshBuilder.ShadowOf(detail);
            for (int i = 0; i < PrimitiveCount; i++)
            {
                meshes[i * Details + d] = Upload(PrimitiveMeshBuilder.Build((PrimitiveMesh)i, detail));
                shadows[i * Details + d] = Upload(PrimitiveMeshBuilder.Build((PrimitiveMesh)i, shadow).WeldedByPosition());
            }
            meshes[DrawList.TopFace * Details + d] = Upload(PrimitiveMeshBuilder.TopFace());
            shadows[DrawList.TopFace * Details + d] = Upload(PrimitiveMeshBuilder.TopFace());
        }
    }

    public ref Mesh this[int slot, MeshDetail detail] => ref meshes[slot * Details + (int)detail];

    /// <summary>The coarse shape drawn flattened as the shadow of a thing drawn at <paramref name="detail"/>.</summary>
    public ref Mesh Shadow(int slot, MeshDetail detail) => ref shadows[slot * Details + (int)detail];

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
        };
        // Raylib frees these with the C allocator when the mesh is unloaded.
        mesh.Vertices = (float*)NativeMemory.Alloc((nuint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)NativeMemory.Alloc((nuint)(data.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)NativeMemory.Alloc((nuint)(data.VertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)NativeMemory.Alloc((nuint)(data.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < data.VertexCount; i++)
        {
            Vector3 p = data.Positions[i], n = data.Normals[i];
            Vector2 uv = data.TexCoords[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < Count; i++)
        {
            Raylib.UnloadMesh(meshes[i]);
            Raylib.UnloadMesh(shadows[i]);
        }
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// The shapes uploaded once to the GPU, at both details, in the slots of <see cref="DrawList"/>:
/// the primitives by <see cref="PrimitiveMesh"/>, then the top face a second material paints.
/// The shadows' coarse shapes go up welded (see <see cref="MeshData.WeldedByPosition"/>).
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private static readonly int PrimitiveCount = DrawList.TopFace;

    private static readonly int Count = DrawList.SlotCount;

    private readonly Mesh[] meshes = new Mesh[Count];
    private readonly Mesh[] shadows = new Mesh[Count];

    public GpuMeshes()
    {
        for (int i = 0; i < PrimitiveCount; i++)
        {
            meshes[i] = Upload(PrimitiveMeshBuilder.Build((PrimitiveMesh)i, MeshDetail.Full));
            shadows[i] = Upload(PrimitiveMeshBuilder.Build((PrimitiveMesh)i, MeshDetail.Shadow).WeldedByPosition());
        }
        meshes[DrawList.TopFace] = Upload(PrimitiveMeshBuilder.TopFace());
        shadows[DrawList.TopFace] = Upload(PrimitiveMeshBuilder.TopFace());
    }

    public ref Mesh this[int slot] => ref meshes[slot];

    /// <summary>The coarse shape drawn flattened as a shadow.</summary>
    public ref Mesh Shadow(int slot) => ref shadows[slot];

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

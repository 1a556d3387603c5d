using System.Numerics;
using Raylib_cs;

namespace Winery.Desktop.Drawing;

/// <summary>
/// One vertex buffer that a frame's instances go up in, batch after batch, kept from frame to
/// frame. Raylib's own instanced draw makes, fills and deletes a buffer in every call, after a
/// copy of the matrices in a fresh allocation: on the software renderer each large batch was new
/// memory to map, fault in and unmap again, every frame.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private const int MatrixBytes = 64;

    // GL_FLOAT, as rlgl passes it through.
    private const int GlFloat = 0x1406;

    private uint buffer;
    private int capacity;
    private int used;

    /// <summary>The frame starts filling the buffer from its beginning again.</summary>
    public void BeginFrame() => used = 0;

    /// <summary>
    /// Draws <paramref name="count"/> instances of <paramref name="mesh"/> from
    /// <paramref name="items"/>, starting at <paramref name="first"/>, with the shader whose
    /// per-instance matrix is at attribute <paramref name="matrixLocation"/> (the shader is bound).
    /// </summary>
    public void Draw(in Mesh mesh, int matrixLocation, Matrix4x4[] items, int first, int count)
    {
        if (count <= 0) return;
        if (used + count > capacity) Grow(used + count);
        fixed (Matrix4x4* data = &items[first]) Rlgl.UpdateVertexBuffer(buffer, data, count * MatrixBytes, used * MatrixBytes);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint column = 0; column < 4; column++)
        {
            uint location = (uint)matrixLocation + column;
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, MatrixBytes, used * MatrixBytes + (int)column * 16);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        used += count;
    }

    // What this frame drew from the old buffer was read when it was drawn (or is kept by the driver
    // until it is): the rest of the frame goes into the new one from its start.
    private void Grow(int needed)
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        capacity = Math.Max(needed, Math.Max(1024, capacity * 2));
        buffer = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
        used = 0;
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        capacity = used = 0;
    }
}

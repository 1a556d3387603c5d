using System.Numerics;

namespace Winery.Desktop.Drawing;

/// <summary>
/// The packed instances of one shape and texture for this frame; grows and is reused, never shrinks.
/// What the camera sees and what casts a shadow into its view are two lists: a caster just off
/// screen still darkens the floor in view, and a thing in view may throw its shadow off screen.
/// </summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] items = new Matrix4x4[16];
    private Matrix4x4[] shadows = new Matrix4x4[16];

    public int Count { get; private set; }

    /// <summary>The packed matrices drawn lit; only the first <see cref="Count"/> are this frame's.</summary>
    public Matrix4x4[] Items => items;

    /// <summary>How many casters' shadows fall in view this frame; a batch with none skips the shadow pass.</summary>
    public int Casters { get; private set; }

    /// <summary>The packed matrices of the shadow pass; only the first <see cref="Casters"/> are this frame's.</summary>
    public Matrix4x4[] Shadows => shadows;

    public void Clear() => Count = Casters = 0;

    public void Add(in Matrix4x4 packed) => Append(ref items, Count++, packed);

    public void AddShadow(in Matrix4x4 packed) => Append(ref shadows, Casters++, packed);

    private static void Append(ref Matrix4x4[] array, int index, in Matrix4x4 packed)
    {
        if (index == array.Length) Array.Resize(ref array, array.Length * 2);
        array[index] = packed;
    }
}

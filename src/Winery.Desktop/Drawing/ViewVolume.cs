using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Physics;

namespace Winery.Desktop.Drawing;

/// <summary>
/// The space a camera sees, as six planes facing inwards, for skipping what cannot reach the
/// screen before it costs the GPU anything. The test is conservative: a box it rejects lies
/// wholly behind one plane, so the GPU would have clipped every triangle of it anyway and the
/// picture is the same with or without it. A box near a corner of the volume may pass although
/// it is outside; that only costs a draw.
/// </summary>
internal readonly struct ViewVolume
{
    /// <summary>
    /// How far (world units) a box must lie behind a plane to be left out. Rejecting only what
    /// is clear by this much keeps float rounding, and a shape that pokes a hair out of its box,
    /// from eating a sliver of an object that just touches the border of the screen.
    /// </summary>
    public const float Margin = 0.01f;

    private readonly Vector4 left, right, bottom, top, near, far;

    private ViewVolume(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        this.left = Normalized(left);
        this.right = Normalized(right);
        this.bottom = Normalized(bottom);
        this.top = Normalized(top);
        this.near = Normalized(near);
        this.far = Normalized(far);
    }

    /// <summary>A volume that holds everything: drawing with it culls nothing.</summary>
    public static ViewVolume Everything { get; } = new(Always, Always, Always, Always, Always, Always);

    private static Vector4 Always => new(0f, 0f, 0f, float.MaxValue);

    /// <summary>What the camera view sees, between its near and far planes.</summary>
    public static ViewVolume Of(in CameraView view) => Of(view.ViewMatrix * view.ProjectionMatrix);

    /// <summary>
    /// The volume of a world-to-clip matrix in the engine's convention (row vectors, depth 0 at
    /// the near plane and 1 at the far one). A point is seen when -w ≤ x ≤ w, -w ≤ y ≤ w and
    /// 0 ≤ z ≤ w; each bound is a plane made of the matrix's columns.
    /// </summary>
    public static ViewVolume Of(in Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewVolume(w + x, w - x, w + y, w - y, z, w - z);
    }

    /// <summary>Whether any part of the world box may be inside the volume.</summary>
    public bool Overlaps(in Bounds box) => Overlaps(box.Center, box.Extents);

    /// <inheritdoc cref="Overlaps(in Bounds)"/>
    public bool Overlaps(Vector3 center, Vector3 extents) =>
        Reaches(left, center, extents) && Reaches(right, center, extents) &&
        Reaches(bottom, center, extents) && Reaches(top, center, extents) &&
        Reaches(near, center, extents) && Reaches(far, center, extents);

    // Whether the box's corner furthest along the plane's normal is on the inner side. A box
    // with NaN in it (a broken pose) is drawn as before rather than guessed away.
    private static bool Reaches(Vector4 plane, Vector3 center, Vector3 extents)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        return !(Vector3.Dot(n, center) + Vector3.Dot(Vector3.Abs(n), extents) + plane.W < -Margin);
    }

    // Unit normals make the test's distances world units, so the margin means the same on every plane.
    private static Vector4 Normalized(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f && float.IsFinite(length) ? plane / length : plane;
    }
}

using System.Numerics;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// Picks how finely to build a round shape from how large it is on screen. Facets show as the
/// gap between the true outline and the polygon drawn in its place: a circle of radius r drawn
/// with n sides strays from it by r (1 - cos(π / n)) (see <see cref="PrimitiveMeshBuilder.Stray"/>).
/// A shape takes the coarsest detail whose outline strays by no more than
/// <see cref="MaxStrayPixels"/> on screen: an edge moved by a third of a pixel flips at most
/// single pixels along the outline, and the full shapes already stray by that much at a few
/// pixels' radius (a sphere at 5, a capsule at 3.4), less than they do in every close view.
/// Coarser shapes keep their round shape's area (see <see cref="PrimitiveMeshBuilder.KeepsArea"/>),
/// so a thing a pixel or two across covers as many pixels as before.
/// <para>
/// On the software renderer every triangle costs its setup whether it covers ten pixels or a
/// tenth of one; the ten-fold plant's view draws thousands of round things a few pixels across.
/// </para>
/// </summary>
internal readonly struct ScreenDetail
{
    /// <summary>How far (pixels) a coarser outline may stray from the true curve.</summary>
    public const float MaxStrayPixels = 0.35f;

    // Screen pixels per world unit, for a point at clip w = 1 on the axis of view.
    private readonly float pixelsPerUnit;
    private readonly Vector4 x, y, w;
    private readonly float xScale, yScale;
    private readonly bool perspective;

    private ScreenDetail(in Matrix4x4 worldToClip, int screenWidth, int screenHeight)
    {
        var m = worldToClip;
        x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        xScale = new Vector3(x.X, x.Y, x.Z).Length();
        yScale = new Vector3(y.X, y.Y, y.Z).Length();
        perspective = new Vector3(w.X, w.Y, w.Z).LengthSquared() > 0f;
        pixelsPerUnit = MathF.Max(xScale * screenWidth, yScale * screenHeight) * 0.5f;
        if (!float.IsFinite(pixelsPerUnit) || !(xScale > 0f) || !(yScale > 0f)) pixelsPerUnit = float.PositiveInfinity;
    }

    /// <summary>Every shape at full detail: for callers without a screen.</summary>
    public static ScreenDetail Full { get; } = new(Matrix4x4.Identity, int.MaxValue, int.MaxValue);

    /// <summary>The detail for drawing through a world-to-clip matrix (engine convention) onto a screen of this size.</summary>
    public static ScreenDetail Of(in Matrix4x4 worldToClip, int screenWidth, int screenHeight) => new(worldToClip, screenWidth, screenHeight);

    /// <summary>
    /// How many pixels one world unit spans at <paramref name="point"/>, along the screen's
    /// most stretched direction there; infinite where it cannot be told (at or behind the eye).
    /// </summary>
    public float PixelsPerUnitAt(Vector3 point)
    {
        if (!perspective) return pixelsPerUnit;
        var p = new Vector4(point, 1f);
        float depth = Vector4.Dot(w, p);
        if (!(depth > 1e-4f)) return float.PositiveInfinity;
        // Away from the axis of view, perspective stretches a small thing along the ray's
        // direction by 1 / cos of the ray's angle to the axis.
        float tx = Vector4.Dot(x, p) / (depth * xScale), ty = Vector4.Dot(y, p) / (depth * yScale);
        return pixelsPerUnit / depth * MathF.Sqrt(1f + tx * tx + ty * ty);
    }

    /// <summary>The detail to draw <paramref name="mesh"/> in at the pose <paramref name="localToWorld"/> (engine convention).</summary>
    public MeshDetail For(PrimitiveMesh mesh, in Matrix4x4 localToWorld)
    {
        float radius = RoundRadius(mesh, localToWorld);
        if (!(radius > 0f)) return MeshDetail.Full;
        float pixels = radius * PixelsPerUnitAt(localToWorld.Translation);
        for (var detail = MeshDetail.Tiny; detail > MeshDetail.Full; detail--)
            if (pixels * PrimitiveMeshBuilder.Stray(mesh, detail) <= MaxStrayPixels) return detail;
        return MeshDetail.Full;
    }

    /// <summary>
    /// The world radius of the shape's round outline, the one its detail facets: the largest
    /// the pose makes it. Zero for shapes that are the same at every detail.
    /// </summary>
    public static float RoundRadius(PrimitiveMesh mesh, in Matrix4x4 localToWorld)
    {
        if (mesh is PrimitiveMesh.Cube or PrimitiveMesh.Plane) return 0f;
        var m = localToWorld;
        float ax = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float az = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        // Scaling along the axis stretches a cylinder's or cone's sides, not the round
        // cross-section they facet; a sphere, a torus and a capsule's end caps are round that way too.
        float across = MathF.Max(ax, az);
        if (mesh is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Torus) across = MathF.Max(across, new Vector3(m.M21, m.M22, m.M23).LengthSquared());
        // A capsule's caps are quarter-unit hemispheres; the others are half a unit across.
        return (mesh == PrimitiveMesh.Capsule ? 0.25f : 0.5f) * MathF.Sqrt(across);
    }
}

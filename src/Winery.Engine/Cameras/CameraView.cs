using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Cameras;

/// <summary>
/// A camera's pose and lens on a screen of a given size, as a value: what <see cref="Camera"/>
/// projects with, and what a framing or a report can project with without moving a camera.
///
/// Screen points are in pixels, origin at the top-left corner, x to the right, y down. Camera
/// space has +X right, +Y up and +Z forward (depth grows away from the camera).
/// </summary>
public readonly struct CameraView
{
    public CameraView(Vector3 position, Quaternion rotation, float fieldOfView, float nearClipPlane, float farClipPlane,
        bool orthographic, float orthographicSize, int screenWidth, int screenHeight)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        NearClipPlane = nearClipPlane;
        FarClipPlane = farClipPlane;
        Orthographic = orthographic;
        OrthographicSize = orthographicSize;
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
    }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView { get; }

    public float NearClipPlane { get; }

    public float FarClipPlane { get; }

    public bool Orthographic { get; }

    /// <summary>Half the view's height in world units (orthographic only).</summary>
    public float OrthographicSize { get; }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)ScreenWidth / ScreenHeight;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The same lens and screen from another pose.</summary>
    public CameraView WithPose(Vector3 position, Quaternion rotation) =>
        new(position, rotation, FieldOfView, NearClipPlane, FarClipPlane, Orthographic, OrthographicSize, ScreenWidth, ScreenHeight);

    /// <summary>World to camera space (+Z forward), as row vectors: <c>Vector3.Transform(p, ViewMatrix)</c>.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation));

    /// <summary>
    /// Camera space to clip space, left-handed, depth 0 at the near plane and 1 at the far plane;
    /// after the divide by w, x and y run from -1 (left, bottom) to 1 (right, top).
    /// </summary>
    public Matrix4x4 ProjectionMatrix =>
        Orthographic
            ? Matrix4x4.CreateOrthographicLeftHanded(2f * HalfHeight * Aspect, 2f * HalfHeight, Near, Far)
            : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(2f * MathF.Atan(TanHalfFov), Aspect, Near, Far);

    /// <summary>
    /// Tangent of half the vertical field of view as the projection uses it: designer values that
    /// would divide by zero or turn the view inside out are held to the nearest sound value, so a
    /// bad number in the scene gives an odd picture, not NaN positions.
    /// </summary>
    public float TanHalfFov => MathF.Tan(Math.Clamp(float.IsNaN(FieldOfView) ? 60f : FieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);

    /// <summary>Half the view's height in world units as an orthographic projection uses it.</summary>
    public float HalfHeight => OrthographicSize > 1e-4f ? OrthographicSize : 1e-4f;

    /// <summary>The near plane's distance as the projection uses it.</summary>
    public float Near => NearClipPlane > 1e-4f ? NearClipPlane : 1e-4f;

    /// <summary>The far plane's distance as the projection uses it: always beyond the near plane.</summary>
    public float Far => FarClipPlane > Near + 1e-3f ? FarClipPlane : Near + 1e-3f;

    /// <summary>
    /// The ray from the near plane through a screen point in pixels (origin top-left, y down).
    /// A perspective camera's rays fan out from its position; an orthographic camera's are parallel.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPx)
    {
        float nx = screenPx.X / ScreenWidth * 2f - 1f, ny = 1f - screenPx.Y / ScreenHeight * 2f;
        var right = Vector3.Transform(Vector3.UnitX, Rotation);
        var up = Vector3.Transform(Vector3.UnitY, Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation);
        if (Orthographic)
        {
            float halfH = HalfHeight;
            var origin = Position + right * (nx * halfH * Aspect) + up * (ny * halfH) + forward * Near;
            return new Ray(origin, forward);
        }
        float tanHalf = TanHalfFov;
        var direction = forward + right * (nx * tanHalf * Aspect) + up * (ny * tanHalf);
        // direction has unit depth, so scaling it by the near distance lands on the near plane.
        return new Ray(Position + direction * Near, direction);
    }

    /// <summary>
    /// The screen point in pixels (origin top-left, y down) of a world point, with z its depth
    /// along the view direction in world units. A negative z means the point is behind the camera
    /// (its x and y are then mirrored and mean nothing on screen).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Position, Quaternion.Inverse(Rotation));
        float aspect = Aspect;
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (HalfHeight * aspect);
            ny = local.Y / HalfHeight;
        }
        else
        {
            float tanHalf = TanHalfFov;
            // A point in the camera's own plane has no projection; nudging its depth keeps the
            // answer finite and on the right side, instead of infinities that poison later maths.
            float z = MathF.Abs(local.Z) < 1e-6f ? (local.Z < 0f ? -1e-6f : 1e-6f) : local.Z;
            nx = local.X / (z * tanHalf * aspect);
            ny = local.Y / (z * tanHalf);
        }
        return new Vector3((nx + 1f) * 0.5f * ScreenWidth, (1f - ny) * 0.5f * ScreenHeight, local.Z);
    }
}

using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Cameras;

/// <summary>
/// A view into the scene from its object's pose: the object's forward (+Z) is the view direction,
/// its up is the screen's up; the object's scale plays no part.
///
/// Screen points are in pixels of <see cref="Runtime.Screen"/>, origin at the top-left corner,
/// x to the right, y down. Camera space has +X right, +Y up and +Z forward (depth grows away from
/// the camera), the same handedness as the world.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    [SceneField] public float fieldOfView = 60f;

    [SceneField] public float nearClipPlane = 0.3f;

    [SceneField] public float farClipPlane = 1000f;

    [SceneField] public bool orthographic;

    /// <summary>Half the view's height in world units (orthographic only).</summary>
    [SceneField] public float orthographicSize = 5f;

    /// <summary>The main camera of the thread's current runtime; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            var rt = Runtime.Current;
            return rt is null ? null : MainOf(rt);
        }
    }

    /// <summary>
    /// The first enabled camera, in creation order, on an object tagged "MainCamera" in
    /// <paramref name="runtime"/>; null when there is none.
    /// </summary>
    public static Camera? MainOf(Runtime runtime) => runtime.Cameras.Main;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect
    {
        get
        {
            var s = Runtime.Screen;
            return (float)s.Width / s.Height;
        }
    }

    /// <summary>World to camera space (+Z forward), as row vectors: <c>Vector3.Transform(p, ViewMatrix)</c>.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space, left-handed, depth 0 at the near plane and 1 at the far plane;
    /// after the divide by w, x and y run from -1 (left, bottom) to 1 (right, top).
    /// </summary>
    public Matrix4x4 ProjectionMatrix =>
        orthographic
            ? Matrix4x4.CreateOrthographicLeftHanded(2f * HalfHeight * Aspect, 2f * HalfHeight, Near, Far)
            : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(2f * MathF.Atan(TanHalfFov), Aspect, Near, Far);

    /// <summary>
    /// The ray from the near plane through a screen point in pixels (origin top-left, y down).
    /// A perspective camera's rays fan out from its position; an orthographic camera's are parallel.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPx)
    {
        var (nx, ny) = ToViewport(screenPx);
        var t = Transform;
        var rotation = t.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (orthographic)
        {
            float halfH = HalfHeight;
            var origin = t.Position + right * (nx * halfH * Aspect) + up * (ny * halfH) + forward * Near;
            return new Ray(origin, forward);
        }
        float tanHalf = TanHalfFov;
        var direction = forward + right * (nx * tanHalf * Aspect) + up * (ny * tanHalf);
        // direction has unit depth, so scaling it by the near distance lands on the near plane.
        return new Ray(t.Position + direction * Near, direction);
    }

    /// <summary>
    /// The screen point in pixels (origin top-left, y down) of a world point, with z its depth
    /// along the view direction in world units. A negative z means the point is behind the camera
    /// (its x and y are then mirrored and mean nothing on screen).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var t = Transform;
        var local = Vector3.Transform(worldPoint - t.Position, Quaternion.Inverse(t.Rotation));
        float aspect = Aspect;
        float nx, ny;
        if (orthographic)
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
        var s = Runtime.Screen;
        return new Vector3((nx + 1f) * 0.5f * s.Width, (1f - ny) * 0.5f * s.Height, local.Z);
    }

    protected internal override void OnEnabled() => Runtime.Cameras.Add(this);

    protected internal override void OnDisabled() => Runtime.Cameras.Remove(this);

    // Designer values that would divide by zero or turn the view inside out are held to the
    // nearest sound value, so a bad number in the scene gives an odd picture, not NaN positions.
    private float TanHalfFov => MathF.Tan(Math.Clamp(float.IsNaN(fieldOfView) ? 60f : fieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);

    private float HalfHeight => orthographicSize > 1e-4f ? orthographicSize : 1e-4f;

    private float Near => nearClipPlane > 1e-4f ? nearClipPlane : 1e-4f;

    private float Far => farClipPlane > Near + 1e-3f ? farClipPlane : Near + 1e-3f;

    private (float X, float Y) ToViewport(Vector2 screenPx)
    {
        var s = Runtime.Screen;
        return (screenPx.X / s.Width * 2f - 1f, 1f - screenPx.Y / s.Height * 2f);
    }
}

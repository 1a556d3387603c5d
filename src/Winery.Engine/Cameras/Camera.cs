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

    /// <summary>This camera's pose and lens on the runtime's screen, as a value to project with.</summary>
    public CameraView View
    {
        get
        {
            var t = Transform;
            var s = Runtime.Screen;
            return new CameraView(t.Position, t.Rotation, fieldOfView, nearClipPlane, farClipPlane, orthographic, orthographicSize, s.Width, s.Height);
        }
    }

    /// <inheritdoc cref="CameraView.ViewMatrix"/>
    public Matrix4x4 ViewMatrix => View.ViewMatrix;

    /// <inheritdoc cref="CameraView.ProjectionMatrix"/>
    public Matrix4x4 ProjectionMatrix => View.ProjectionMatrix;

    /// <inheritdoc cref="CameraView.ScreenPointToRay"/>
    public Ray ScreenPointToRay(Vector2 screenPx) => View.ScreenPointToRay(screenPx);

    /// <inheritdoc cref="CameraView.WorldToScreenPoint"/>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => View.WorldToScreenPoint(worldPoint);

    protected internal override void OnEnabled() => Runtime.Cameras.Add(this);

    protected internal override void OnDisabled() => Runtime.Cameras.Remove(this);
}

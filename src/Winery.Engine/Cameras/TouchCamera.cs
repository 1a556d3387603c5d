using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Winery.Engine.Cameras;

/// <summary>
/// Moves its object's camera with the fingers: one finger drags the ground plane (y = 0) so the
/// point under the finger stays under it; two fingers drag by their midpoint and pinch to zoom;
/// the mouse wheel zooms about the point under the mouse. The mouse's left button is a finger too.
///
/// Zoom is the camera's height above the ground for a perspective camera (it moves along the line
/// from the point it zooms about, so that point stays put on screen) and the orthographic size for
/// an orthographic one; both stay within [<see cref="minZoom"/>, <see cref="maxZoom"/>]. The
/// camera's x and z stay within the boundary rectangle whenever this component moves it, or,
/// with <see cref="boundaryHoldsViewCentre"/>, the ground point at the middle of the screen does.
/// </summary>
public sealed class TouchCamera : Component
{
    /// <summary>Lowest height (perspective) or smallest orthographic size.</summary>
    [SceneField] public float minZoom = 5f;

    /// <summary>Highest height (perspective) or largest orthographic size.</summary>
    [SceneField] public float maxZoom = 60f;

    /// <summary>Corner of the rectangle the camera stays in: x is world x, y is world z.</summary>
    [SceneField] public Vector2 boundaryMin = new(-50f, -50f);

    /// <summary>The opposite corner: x is world x, y is world z.</summary>
    [SceneField] public Vector2 boundaryMax = new(50f, 50f);

    /// <summary>
    /// When set, the boundary holds the ground point at the middle of the screen rather than the
    /// camera itself. A tilted camera stands back from what it looks at by an amount that grows
    /// with its height, so a rectangle of camera positions that suits one zoom lets the view
    /// wander off the plant at another; a rectangle round the plant's floor holds at every zoom.
    /// </summary>
    [SceneField] public bool boundaryHoldsViewCentre;

    /// <summary>Share of the distance one wheel notch zooms by, between 0 and 0.9.</summary>
    [SceneField] public float wheelZoomStep = 0.1f;

    /// <summary>Seconds (unscaled) the camera takes to catch up with the fingers, roughly; 0 follows at once.</summary>
    [SceneField] public float smoothTime;

    private Camera? cam;
    private Vector3 target;
    private float targetSize;
    private Vector3 lastPlaced;
    private bool placed;

    /// <summary>
    /// Asked once per frame before any touch is handled; when it answers true the frame's touches,
    /// pinches and wheel are left alone (a finger is on a button or popup). The game wires its
    /// input service's UI check here.
    /// </summary>
    public Func<bool>? UiClickedCheck { get; set; }

    /// <summary>Where the camera is heading (its position when there is no smoothing).</summary>
    public Vector3 TargetPosition => target;

    // Looked up at start rather than creation, so the order the two were added in does not matter.
    protected internal override void OnStarted()
    {
        cam = GetComponent<Camera>();
        if (cam == null) Log.Error($"TouchCamera on '{Name}' needs a Camera on the same object; it will not move.");
    }

    protected internal override void OnEnabled() => placed = false;

    protected internal override void Update()
    {
        if (cam == null) return;
        var t = Transform;
        // Someone else moved or set up the camera: start from where it is, not from a stale target.
        if (!placed || t.Position != lastPlaced)
        {
            target = t.Position;
            targetSize = cam.orthographicSize;
            placed = true;
        }

        var check = UiClickedCheck;
        if (check is null || !check()) HandleInput(cam, t.Position);

        Place(cam, t);
    }

    private void HandleInput(Camera camera, Vector3 position)
    {
        var input = Runtime.Input;
        int first = -1, second = -1;
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (!input.GetTouch(i).IsDown) continue;
            if (first < 0) first = i;
            else if (second < 0) second = i;
        }

        bool moved = false;
        if (first >= 0 && second < 0)
        {
            var a = input.GetTouch(first);
            moved |= Pan(camera, position, a.Position - a.DeltaPosition, a.Position);
        }
        else if (second >= 0)
        {
            var a = input.GetTouch(first);
            var b = input.GetTouch(second);
            Vector2 prevA = a.Position - a.DeltaPosition, prevB = b.Position - b.DeltaPosition;
            var mid = (a.Position + b.Position) * 0.5f;
            moved |= Pan(camera, position, (prevA + prevB) * 0.5f, mid);
            float before = Vector2.Distance(prevA, prevB);
            float now = Vector2.Distance(a.Position, b.Position);
            if (before > 1f && now > 1f) moved |= Zoom(camera, position, mid, before / now);
        }

        float wheel = input.MouseScrollDelta.Y;
        if (wheel != 0f)
        {
            float step = Math.Clamp(wheelZoomStep, 0f, 0.9f);
            moved |= Zoom(camera, position, input.MousePosition, MathF.Pow(1f - step, wheel));
        }

        if (moved) ClampToBoundary(camera, position);
    }

    /// <summary>Slides the target so the ground point under <paramref name="from"/> comes under <paramref name="to"/>.</summary>
    private bool Pan(Camera camera, Vector3 position, Vector2 from, Vector2 to)
    {
        if (from == to) return false;
        if (!GroundPoint(camera, position, from, out var was) || !GroundPoint(camera, position, to, out var now)) return false;
        target.X += was.X - now.X;
        target.Z += was.Z - now.Z;
        return true;
    }

    /// <summary>Scales the distance to the ground point under <paramref name="screenPoint"/> by <paramref name="factor"/> (below 1 comes closer).</summary>
    private bool Zoom(Camera camera, Vector3 position, Vector2 screenPoint, float factor)
    {
        if (!float.IsFinite(factor) || factor <= 0f || factor == 1f) return false;
        float lo = MathF.Min(minZoom, maxZoom), hi = MathF.Max(minZoom, maxZoom);
        if (camera.orthographic)
        {
            targetSize = Math.Clamp(targetSize * factor, lo, hi);
            return true;
        }
        if (target.Y <= 0f || !GroundPoint(camera, position, screenPoint, out var pivot)) return false;
        float height = Math.Clamp(target.Y * factor, lo, hi);
        target = pivot + (target - pivot) * (height / target.Y);
        return true;
    }

    /// <summary>Where the ray through a screen point meets the ground, seen from the target rather than the current pose.</summary>
    private bool GroundPoint(Camera camera, Vector3 position, Vector2 screenPoint, out Vector3 hit)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        var origin = ray.Origin + (target - position);
        var dir = ray.Direction;
        hit = default;
        // Rays at or above the horizon never reach the ground; a drag there has nothing to hold.
        if (dir.Y > -1e-4f) return false;
        float distance = -origin.Y / dir.Y;
        if (distance < 0f) return false;
        hit = origin + dir * distance;
        return true;
    }

    private void ClampToBoundary(Camera camera, Vector3 position)
    {
        // The held point is the camera, or the ground under the middle of the screen: the camera
        // moves by as much as that point has to, so the view keeps its angle and height.
        var held = target;
        var screen = Runtime.Screen;
        if (boundaryHoldsViewCentre && GroundPoint(camera, position, new Vector2(screen.Width * 0.5f, screen.Height * 0.5f), out var centre)) held = centre;
        var offset = held - target;
        target.X = Math.Clamp(held.X, MathF.Min(boundaryMin.X, boundaryMax.X), MathF.Max(boundaryMin.X, boundaryMax.X)) - offset.X;
        target.Z = Math.Clamp(held.Z, MathF.Min(boundaryMin.Y, boundaryMax.Y), MathF.Max(boundaryMin.Y, boundaryMax.Y)) - offset.Z;
    }

    private void Place(Camera camera, Transform t)
    {
        var position = target;
        float size = targetSize;
        if (smoothTime > 0f)
        {
            // Exponential catch-up: the same path whatever the frame rate.
            float k = 1f - MathF.Exp(-Time.UnscaledDeltaTime / smoothTime);
            position = Vector3.Lerp(t.Position, target, k);
            size = MathUtil.Lerp(camera.orthographicSize, targetSize, k);
        }
        if (t.Position != position) t.Position = position;
        camera.orthographicSize = size;
        lastPlaced = t.Position;
    }
}

using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Core;

namespace Utils.DevAids;

/// <summary>
/// Frames the plant on any screen: before the first frame, and again whenever the screen changes
/// size, it turns and places the camera on its object so that the whole floor (the rectangles of
/// the scene's <c>NavMeshFloor</c>s) shows, <see cref="margin"/> in from the screen's edges, and
/// fills the screen's limiting side: its height on a landscape screen, its width on a portrait one.
///
/// The camera looks down at a pitch between <see cref="minPitch"/> and <see cref="maxPitch"/>,
/// whichever shows the most floor, and on a screen whose shape suits it better it turns a quarter
/// (<see cref="mayTurn"/>) so that the floor's long side, where the goods' road runs along +x,
/// runs down the screen from its top. The lens starts from <see cref="CameraAspectRatioAdjuster"/>'s
/// field of view when there is one on the object (list this after it, so that its fit is there
/// first) and is held within [<see cref="minFieldOfView"/>, <see cref="maxFieldOfView"/>]: a
/// wide lens bends a plant seen whole into a steep trapezoid with empty corners, so past that the
/// camera stands back instead.
///
/// The touch camera on the object, if any, gets limits from the same floor: the middle of the
/// view stays over the floor's rectangle, a zoom out stops a little past the framed view and a zoom
/// in at <see cref="closestHeight"/>.
/// </summary>
public sealed class CameraFraming : Component
{
    /// <summary>The quarter turn, about Y: the camera then looks along −x, so +x runs down the screen.</summary>
    public const float TurnedYaw = -90f;

    /// <summary>Space kept free round the floor, as a share of the screen's shorter side.</summary>
    [SceneField] public float margin = 0.025f;

    /// <summary>More space kept free at the top for the bar of buttons there, as a share of the screen's height.</summary>
    [SceneField] public float topInset = 0.08f;

    /// <summary>The shallowest look down from the horizon, in degrees.</summary>
    [SceneField] public float minPitch = 50f;

    /// <summary>The steepest look down from the horizon, in degrees.</summary>
    [SceneField] public float maxPitch = 65f;

    /// <summary>Whether the camera may turn a quarter when that shows the floor larger.</summary>
    [SceneField] public bool mayTurn = true;

    [SceneField] public float minFieldOfView = 15f;

    [SceneField] public float maxFieldOfView = 25f;

    /// <summary>How close a zoom in may come: the camera's height in metres (half the view's height for an orthographic camera).</summary>
    [SceneField] public float closestHeight = 6f;

    /// <summary>How far past the framed view a zoom out may go, as a share of the framed height.</summary>
    [SceneField] public float zoomOutShare = 0.1f;

    // A turn must show this much more floor to be worth it, so a floor about as suited to either
    // way does not flip the view at every resize; likewise a steeper look must gain a little.
    private const float TurnGain = 0.05f;
    private const float SteeperGain = 0.005f;

    private Camera? _camera;
    private TouchCamera? _touchCamera;
    private CameraAspectRatioAdjuster? _adjuster;
    private readonly List<FloorRect> floors = new();
    private Vector3[] corners = Array.Empty<Vector3>();
    private Action<Screen>? screenChanged;
    private bool started;
    private bool toldNoFloor;

    /// <summary>Whether a framing has been applied (there was a camera and a floor).</summary>
    public bool HasFramed { get; private set; }

    /// <summary>The view the last framing set, before any pan or zoom: the game's default view.</summary>
    public CameraView FramedView { get; private set; }

    /// <summary>Degrees below the horizon of the last framing.</summary>
    public float Pitch { get; private set; }

    /// <summary>Turn about Y of the last framing: 0, or <see cref="TurnedYaw"/>.</summary>
    public float Yaw { get; private set; }

    /// <summary>The share of the screen the floor takes in the framed view.</summary>
    public float FloorShare { get; private set; }

    protected override void OnEnabled()
    {
        screenChanged ??= OnScreenChanged;
        Runtime.Screen.Changed += screenChanged;
    }

    protected override void OnDisabled()
    {
        if (screenChanged != null) Runtime.Screen.Changed -= screenChanged;
    }

    protected override void OnStarted()
    {
        _camera = GetComponent<Camera>();
        _touchCamera = GetComponent<TouchCamera>();
        _adjuster = GetComponent<CameraAspectRatioAdjuster>();
        started = true;
        if (_camera == null)
        {
            Log.Error($"CameraFraming on '{Name}' needs a Camera on the same object; the view is left as it is.");
            return;
        }
        if (_adjuster != null && IndexOf(_adjuster) > IndexOf(this))
            Log.Error($"CameraFraming on '{Name}' comes before its CameraAspectRatioAdjuster, whose field of view would undo the framing; list the framing after it.");
        Frame();
    }

    private void OnScreenChanged(Screen screen)
    {
        // Before the start the camera may not be set up yet; the start frames at whatever size it finds.
        if (started && IsActiveAndEnabled) Frame();
    }

    /// <summary>Frames the floor now, for the current screen, and resets the touch camera's limits to it.</summary>
    public void Frame()
    {
        if (_camera == null) return;
        FloorArea.Collect(Runtime, floors);
        if (floors.Count == 0)
        {
            if (!toldNoFloor) Log.Error($"CameraFraming on '{Name}' found no NavMeshFloor in the scene; the view is left as it is.");
            toldNoFloor = true;
            return;
        }
        if (corners.Length != floors.Count * 4) corners = new Vector3[floors.Count * 4];
        for (int i = 0; i < floors.Count; i++)
            for (int c = 0; c < 4; c++)
                corners[i * 4 + c] = floors[i].Corner(c);

        var screen = Runtime.Screen;
        var t = Transform;
        var lens = new CameraView(t.Position, t.Rotation, FieldOfView(screen), _camera.nearClipPlane, _camera.farClipPlane,
            _camera.orthographic, _camera.orthographicSize, screen.Width, screen.Height);
        float marginPixels = Math.Clamp(Finite(margin, 0.025f), 0f, 0.4f) * Math.Min(screen.Width, screen.Height);
        float topPixels = Math.Clamp(Finite(topInset, 0f), 0f, 0.5f) * screen.Height;

        if (!TryBest(lens, marginPixels, topPixels, 0f, out var view, out float pitch, out float share)) return;
        float yaw = 0f;
        if (mayTurn && TryBest(lens, marginPixels, topPixels, TurnedYaw, out var turned, out float turnedPitch, out float turnedShare)
            && turnedShare > share * (1f + TurnGain))
        {
            (view, pitch, share, yaw) = (turned, turnedPitch, turnedShare, TurnedYaw);
        }
        Apply(view);
        // A window dragged to a new size frames at every step of the drag; the log hears of the
        // first framing and of turns, not of each step.
        if (!HasFramed || yaw != Yaw)
            Log.Info($"CameraFraming: {floors.Count} floor{(floors.Count == 1 ? "" : "s")} framed on a {screen} screen, looking {pitch:0}° down{(yaw != 0f ? ", turned a quarter" : "")}, from {view.Position.Y:0.0} m up; the floor takes {share:P0} of the view.");
        Yaw = yaw;
        Pitch = pitch;
        FloorShare = share;
        FramedView = view;
        HasFramed = true;
    }

    /// <summary>The fit at the pitch in range that shows the most floor, for one turn about Y.</summary>
    private bool TryBest(in CameraView lens, float marginPixels, float topPixels, float yaw, out CameraView best, out float bestPitch, out float bestShare)
    {
        float lo = Math.Clamp(Finite(minPitch, 50f), 5f, 90f), hi = Math.Clamp(Finite(maxPitch, 65f), 5f, 90f);
        if (lo > hi) (lo, hi) = (hi, lo);
        best = lens;
        bestPitch = lo;
        bestShare = -1f;
        // Whole degrees are fine enough: the share changes by a fraction of a percent per degree.
        int steps = (int)MathF.Ceiling(hi - lo);
        for (int i = 0; i <= steps; i++)
        {
            float pitch = MathF.Min(lo + i, hi);
            var tried = lens.WithPose(lens.Position, MathUtil.Euler(pitch, yaw, 0f));
            if (!CameraFit.TryFit(corners, tried, marginPixels, out var fitted, topPixels)) continue;
            float share = (float)FloorArea.ProjectedShare(fitted, floors);
            // Shallower looks come first and show the 3D shapes better: a steeper one must gain.
            if (share > bestShare * (1f + SteeperGain))
            {
                best = fitted;
                bestPitch = pitch;
                bestShare = share;
            }
        }
        return bestShare >= 0f;
    }

    private void Apply(in CameraView view)
    {
        var camera = _camera!;
        camera.fieldOfView = view.FieldOfView;
        camera.orthographicSize = view.OrthographicSize;
        camera.farClipPlane = view.FarClipPlane;
        Transform.SetPositionAndRotation(view.Position, view.Rotation);

        var touch = _touchCamera;
        if (touch == null) return;
        FloorArea.TryGetBounds(floors, out var min, out var max);
        touch.boundaryMin = min;
        touch.boundaryMax = max;
        touch.boundaryHoldsViewCentre = true;
        float zoom = view.Orthographic ? view.OrthographicSize : view.Position.Y;
        touch.maxZoom = zoom * (1f + Math.Max(0f, Finite(zoomOutShare, 0.1f)));
        touch.minZoom = Math.Min(zoom, Math.Max(0.1f, Finite(closestHeight, 6f)));
    }

    private float FieldOfView(Screen screen)
    {
        float fov = _adjuster != null ? _adjuster.FieldOfViewFor(screen.Width, screen.Height) : _camera!.fieldOfView;
        float lo = Math.Clamp(Finite(minFieldOfView, 15f), 1f, 170f), hi = Math.Clamp(Finite(maxFieldOfView, 25f), 1f, 170f);
        if (lo > hi) (lo, hi) = (hi, lo);
        return Math.Clamp(Finite(fov, hi), lo, hi);
    }

    private int IndexOf(Component component)
    {
        var list = SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == component) return i;
        return -1;
    }

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}

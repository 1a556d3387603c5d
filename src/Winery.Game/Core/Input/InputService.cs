using System.Numerics;
using Utils.Extensions;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Input;

namespace Core.Input;

/// <summary>
/// Turns the finger reporters' downs and ups into the game's finger events and decides taps: a
/// finger lifted within <see cref="FingerTapAllowedDistance"/> pixels of the most recent finger-down
/// (of any finger) has tapped, however long it stayed down or wherever it wandered meanwhile.
/// </summary>
public sealed class InputService : Component
{
    [SceneField] public RaycastGuiHelper? raycastGuiHelper;
    [SceneField] public FingerDownReporter? fingerDown;
    [SceneField] public FingerUpReporter? fingerUp;

    public const float FingerTapAllowedDistance = 10f;

    private Camera? mainCamera;
    private Vector2 fingerDownPosition;

    public event Action<Vector2>? FingerDown;
    public event Action<Vector2>? FingerUp;
    public event Action<Vector2>? FingerTapped;

    protected override void OnCreated()
    {
        mainCamera = Camera.MainOf(Runtime);
        if (fingerDown == null || fingerUp == null)
            throw new InvalidOperationException($"InputService on '{Name}' needs both fingerDown and fingerUp; it will report no fingers.");
        // The subscriptions live as long as this component: the reporters belong to the same scene.
        fingerDown.FingerDown += OnFingerDown;
        fingerUp.FingerUp += OnFingerUp;
    }

    /// <summary>The ray of the main camera through the screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPosition) => MainCamera.ScreenPointToRay(screenPosition);

    /// <summary>Whether any touch of this frame lies over the user interface.</summary>
    public bool IsUiClicked()
    {
        var input = Runtime.Input;
        if (input.TouchCount == 0) return false;
        var helper = raycastGuiHelper.Required(this, nameof(raycastGuiHelper));
        for (int i = 0; i < input.TouchCount; i++)
            if (helper.IsPointOverGui(input.GetTouch(i).Position)) return true;
        return false;
    }

    // The camera may be enabled after this component was created (scene order), so an absent one
    // is looked up again rather than failing for the rest of the run.
    private Camera MainCamera
    {
        get
        {
            if (mainCamera == null) mainCamera = Camera.MainOf(Runtime);
            if (mainCamera == null) throw new InvalidOperationException("The scene has no main camera to cast rays from.");
            return mainCamera;
        }
    }

    private void OnFingerDown(Finger finger)
    {
        var p = finger.ScreenPosition;
        fingerDownPosition = p;
        FingerDown?.Invoke(p);
    }

    private void OnFingerUp(Finger finger)
    {
        var p = finger.ScreenPosition;
        FingerUp?.Invoke(p);
        if (Vector2.Distance(fingerDownPosition, p) <= FingerTapAllowedDistance) FingerTapped?.Invoke(p);
    }
}

using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Core.Input;

/// <summary>
/// Hands the touch camera on this object the input service's UI check, so the camera leaves alone
/// every frame in which a finger rests on a button or popup.
/// </summary>
public sealed class TouchCameraUiCheck : Component
{
    [SceneField] public InputService? inputService;

    private TouchCamera? touchCamera;
    private Func<bool>? check;

    protected override void OnEnabled()
    {
        touchCamera = GetComponent<TouchCamera>();
        var service = inputService;
        if (touchCamera == null || service == null)
        {
            Log.Error($"TouchCameraUiCheck on '{Name}' needs a TouchCamera on its object and an inputService.");
            return;
        }
        check ??= service.IsUiClicked;
        touchCamera.UiClickedCheck = check;
    }

    protected override void OnDisabled()
    {
        if (touchCamera != null && ReferenceEquals(touchCamera.UiClickedCheck, check)) touchCamera.UiClickedCheck = null;
    }
}

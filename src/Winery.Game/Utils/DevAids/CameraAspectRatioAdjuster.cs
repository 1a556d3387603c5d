using Winery.Engine.Cameras;
using Winery.Engine.Core;

namespace Utils.DevAids;

/// <summary>Fits the camera's vertical field of view to the screen's shape: taller screens see more.</summary>
public sealed class CameraAspectRatioAdjuster : Component
{
    [SceneField] public float scaleAmount = 30f;
    [SceneField] public int width = 1080;
    [SceneField] public int height = 1920;

    private Camera? _camera;

    protected override void OnStarted()
    {
        _camera = GetComponent<Camera>();
        if (_camera == null) return;
        var screen = Runtime.Screen;
        _camera.fieldOfView = FieldOfViewFor(screen.Width, screen.Height);
    }

    /// <summary>The vertical field of view, in degrees, this fit gives a screen of the given size.</summary>
    public float FieldOfViewFor(int screenWidth, int screenHeight) => (float)screenHeight / screenWidth * scaleAmount;

    // Kept for designers who fit the view to a fixed target shape instead of the screen.
    private void UpdateAspectRatio()
    {
        if (_camera != null) _camera.fieldOfView = scaleAmount * ((float)height / width);
    }
}

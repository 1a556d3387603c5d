using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Core;

namespace UI.Widgets;

/// <summary>
/// Keeps its object turned the way the main camera looks, after every update of the frame, so
/// world-space labels and bars stay readable wherever they stand.
/// </summary>
public class LookAtCamera : Component
{
    private Camera? mainCamera;

    // The turn is made of the camera's pose and this object's place alone: while neither moved
    // since it was set, setting it again would write the rotation it has.
    private Transform? turnedFor;
    private int cameraStamp;
    private int ownStamp;

    protected override void OnCreated() => mainCamera = Camera.MainOf(Runtime);

    protected override void LateUpdate()
    {
        // A camera enabled after this object was created is picked up once it exists.
        if (mainCamera == null) mainCamera = Camera.MainOf(Runtime);
        if (mainCamera == null) return;
        var camera = mainCamera.Transform;
        var t = Transform;
        if (camera == turnedFor && camera.PoseStamp == cameraStamp && t.PoseStamp == ownStamp) return;
        var r = camera.Rotation;
        t.LookAt(t.Position + Vector3.Transform(Vector3.UnitZ, r), Vector3.Transform(Vector3.UnitY, r));
        turnedFor = camera;
        cameraStamp = camera.PoseStamp;
        ownStamp = t.PoseStamp;
    }
}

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

    // The turn is the camera's rotation seen from this object's parent: while neither the camera
    // nor the parent moved, and nothing else turned this object, it stands. Where this object is
    // does not enter it, so a label that bobs or breathes is not turned again every frame.
    private Transform? turnedFor;
    private Transform? turnedUnder;
    private int cameraStamp;
    private int parentStamp;
    private Quaternion turnedTo;

    protected override void OnCreated() => mainCamera = Camera.MainOf(Runtime);

    protected override void LateUpdate()
    {
        // A camera enabled after this object was created is picked up once it exists.
        if (mainCamera == null) mainCamera = Camera.MainOf(Runtime);
        if (mainCamera == null) return;
        var camera = mainCamera.Transform;
        var t = Transform;
        var parent = t.Parent;
        int underStamp = (object?)parent is null ? 0 : parent.PoseStamp;
        if (camera == turnedFor && camera.PoseStamp == cameraStamp && parent == turnedUnder
            && underStamp == parentStamp && t.LocalRotation == turnedTo) return;
        var r = camera.Rotation;
        t.Rotation = MathUtil.LookRotation(Vector3.Transform(Vector3.UnitZ, r), Vector3.Transform(Vector3.UnitY, r));
        turnedFor = camera;
        turnedUnder = parent;
        cameraStamp = camera.PoseStamp;
        parentStamp = underStamp;
        turnedTo = t.LocalRotation;
    }
}

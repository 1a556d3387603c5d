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

    protected override void OnCreated() => mainCamera = Camera.MainOf(Runtime);

    protected override void LateUpdate()
    {
        // A camera enabled after this object was created is picked up once it exists.
        if (mainCamera == null) mainCamera = Camera.MainOf(Runtime);
        if (mainCamera == null) return;
        var r = mainCamera.Transform.Rotation;
        var t = Transform;
        t.LookAt(t.Position + Vector3.Transform(Vector3.UnitZ, r), Vector3.Transform(Vector3.UnitY, r));
    }
}

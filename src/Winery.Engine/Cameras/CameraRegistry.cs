namespace Winery.Engine.Cameras;

/// <summary>The enabled cameras of one runtime and its cached main camera.</summary>
internal sealed class CameraRegistry
{
    public const string MainCameraTag = "MainCamera";

    private readonly List<Camera> enabled = new();
    private Camera? main;
    private bool dirty = true;

    public void Add(Camera camera)
    {
        enabled.Add(camera);
        dirty = true;
    }

    public void Remove(Camera camera)
    {
        enabled.Remove(camera);
        dirty = true;
    }

    /// <summary>
    /// The first enabled camera, in creation order, on an object tagged <see cref="MainCameraTag"/>.
    /// Tags can change without telling anyone, so a cached camera that lost its tag, and an empty
    /// cache, are looked up again; both are cheap with the one or two cameras a scene has.
    /// </summary>
    public Camera? Main
    {
        get
        {
            if (dirty || (object?)main is null || !main.IsActiveAndEnabled || !main.CompareTag(MainCameraTag))
            {
                main = Find();
                dirty = false;
            }
            return main;
        }
    }

    private Camera? Find()
    {
        Camera? best = null;
        for (int i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (!c.IsActiveAndEnabled || !c.CompareTag(MainCameraTag)) continue;
            if ((object?)best is null || c.order < best.order) best = c;
        }
        return best;
    }
}

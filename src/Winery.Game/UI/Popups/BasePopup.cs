using Winery.Engine.Core;

namespace UI.Popups;

/// <summary>
/// A UI panel on its own root object, shown by activating the object and hidden by deactivating
/// it. <see cref="Close"/> is for good: it destroys the object.
/// </summary>
public abstract class BasePopup : Component
{
    public event Action? Closed;

    public void Close()
    {
        Closed?.Invoke();
        Destroy(SceneObject);
    }

    public void Toggle(bool toggle) => SceneObject.SetActive(toggle);

    public BasePopup Enable()
    {
        SceneObject.SetActive(true);
        return this;
    }

    public void Disable() => SceneObject.SetActive(false);
}

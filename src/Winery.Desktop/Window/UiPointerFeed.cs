using System.Numerics;
using Winery.Engine;

namespace Winery.Desktop.Window;

/// <summary>
/// Hands the frame's pointer to the scene's UI event system and answers the input system's
/// "is this point over the UI" from the same UI. The pointer is the runtime's own mouse reading,
/// so scripted input presses buttons exactly as the mouse does.
/// </summary>
internal sealed class UiPointerFeed : IUiHitTester
{
    private readonly Runtime runtime;

    public UiPointerFeed(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Input.UiHitTester = this;
    }

    /// <summary>After the frame's step: hover, press and click with the frame's pointer.</summary>
    public void Process()
    {
        var events = UiEventSystem.Current(runtime);
        if (events == null) return;
        var input = runtime.Input;
        events.ProcessPointer(new UiPointer(input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));
    }

    public bool IsOverUi(Vector2 screenPoint)
    {
        var events = UiEventSystem.Current(runtime);
        return events != null && events.IsPointerOverUi(screenPoint);
    }
}

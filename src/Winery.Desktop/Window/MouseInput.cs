using Raylib_cs;
using Winery.Engine.Input;

namespace Winery.Desktop.Window;

/// <summary>
/// Reads the mouse into the one snapshot the host reuses every frame. The left button is finger 0
/// of the engine's touch list (the engine does that mapping); GLFW has no touch screen API of its
/// own, so on Linux a touch screen's fingers arrive through X11 as this same pointer.
/// </summary>
internal static class MouseInput
{
    public static void Read(InputSnapshot snapshot)
    {
        snapshot.ClearTouches();
        snapshot.MousePosition = Raylib.GetMousePosition();
        snapshot.LeftButton = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        snapshot.RightButton = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        snapshot.MiddleButton = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        snapshot.WheelDelta = Raylib.GetMouseWheelMove();
    }
}

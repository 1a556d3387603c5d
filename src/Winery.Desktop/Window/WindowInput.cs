using Raylib_cs;
using Winery.Engine.Input;

namespace Winery.Desktop.Window;

/// <summary>
/// Reads the mouse and the keys into the one snapshot the host reuses every frame, from raylib's
/// state once a frame: the way in when the window's own events cannot be heard one by one
/// (<see cref="Input.GlfwInputHook"/>). The left button is finger 0 of the engine's touch list
/// (the engine does that mapping); GLFW has no touch screen API of its own, so on Linux a touch
/// screen's fingers arrive through X11 as this same pointer. Only what an input script can say
/// is read (the left button, the wheel, the game's keys), so every session can be recorded and
/// replayed; the game acts on nothing else.
/// </summary>
internal static class WindowInput
{
    /// <summary>The mouse's state, with nothing else in the snapshot.</summary>
    public static void ReadMouse(InputSnapshot snapshot)
    {
        snapshot.Clear();
        snapshot.MousePosition = Raylib.GetMousePosition();
        snapshot.LeftButton = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        snapshot.WheelDelta = Raylib.GetMouseWheelMove();
    }

    /// <summary>
    /// Adds the keys pressed since the last frame to what is in the snapshot (the mouse's or a
    /// script's state), so the keyboard works during a scripted run too. Alt+Enter is read as
    /// F11, the other fullscreen key.
    /// </summary>
    public static void AddKeys(InputSnapshot snapshot)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) snapshot.PressKey(Key.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) snapshot.PressKey(Key.F3);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) snapshot.PressKey(Key.F11);
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) snapshot.PressKey(Key.F12);
    }
}

using System.Numerics;

namespace Winery.Engine.UI;

/// <summary>
/// The pointer of one frame as the UI sees it: where it is (pixels, origin top left, y down) and
/// whether its button (or finger) went down, is held, or came up this frame.
/// </summary>
public readonly record struct UiPointer(Vector2 Position, bool Down, bool Held, bool Up);

using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Core;

namespace Winery.Engine.UI;

/// <summary>
/// The screen size the UI lays out against, in pixels: the runtime's <see cref="Screen"/>, which
/// the host resizes with its window.
/// </summary>
public static class UiScreen
{
    internal static Vector2 Size(Runtime runtime) => new(runtime.Screen.Width, runtime.Screen.Height);

    /// <summary>Tells the runtime (and so the UI) the screen's new size in pixels.</summary>
    public static void SetScreenSize(Runtime runtime, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} pixels cannot hold a UI; both sides must be positive.");
        runtime.Screen.Resize(width, height);
    }
}

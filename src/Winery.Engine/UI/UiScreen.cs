using System.Numerics;

namespace Winery.Engine;

/// <summary>
/// The screen size the UI lays out against, in pixels. Everything in the UI asks <see cref="Size"/>
/// and nothing else, so there is one place to change when the runtime gets its own screen object.
/// </summary>
public static class UiScreen
{
    /// <summary>The current screen size: the host's last <see cref="SetScreenSize"/>, or the runtime's start-up size.</summary>
    internal static Vector2 Size(Runtime runtime)
    {
        var state = runtime.Shared<UiScreenState>();
        return state.IsSet ? state.Size : new Vector2(runtime.Options.ScreenWidth, runtime.Options.ScreenHeight);
    }

    /// <summary>The host (window resized) or a test tells the UI the screen's new size in pixels.</summary>
    public static void SetScreenSize(Runtime runtime, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} pixels cannot hold a UI; both sides must be positive.");
        var state = runtime.Shared<UiScreenState>();
        state.Size = new Vector2(width, height);
        state.IsSet = true;
    }
}

/// <summary>The screen size a host set, kept once per runtime.</summary>
internal sealed class UiScreenState
{
    public bool IsSet;
    public Vector2 Size;
}

namespace Winery.Engine.Cameras;

/// <summary>
/// The size in pixels of what the runtime is drawn into. The host sets it when its window changes;
/// headless runs keep the size the runtime was made with. Screen points have their origin at the
/// top-left corner, x to the right and y down, as the host's window reports the mouse.
/// </summary>
public sealed class Screen
{
    private int width;
    private int height;

    public Screen(int width, int height)
    {
        Check(width, nameof(width));
        Check(height, nameof(height));
        this.width = width;
        this.height = height;
    }

    /// <summary>Width in pixels, at least 1.</summary>
    public int Width
    {
        get => width;
        set => Resize(value, height);
    }

    /// <summary>Height in pixels, at least 1.</summary>
    public int Height
    {
        get => height;
        set => Resize(width, value);
    }

    /// <summary>Raised after the size changed (not when it was set to what it already was).</summary>
    public event Action<Screen>? Changed;

    /// <summary>Sets both sides at once, so listeners see one change and never a half-updated size.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        Check(newWidth, nameof(newWidth));
        Check(newHeight, nameof(newHeight));
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        Changed?.Invoke(this);
    }

    public override string ToString() => $"{width}x{height}";

    // A zero-sized window (minimised) would make every aspect ratio and screen ray NaN; the host
    // keeps the last real size instead of passing it on.
    private static void Check(int pixels, string name)
    {
        if (pixels < 1) throw new ArgumentOutOfRangeException(name, pixels, "A screen side must be at least 1 pixel.");
    }
}

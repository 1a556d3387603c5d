namespace Winery.Engine.UI;

/// <summary>How a screen canvas turns its units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The layout was made for the reference size and scales with the real screen.</summary>
    ScaleWithScreenSize = 1,

    /// <summary>
    /// The reference's shorter side is the screen's shorter side, whichever way the screen is
    /// turned: a phone held upright and on its side show the UI at one size, and a layout made
    /// for the reference's short side fits across any screen.
    /// </summary>
    ScaleWithShorterSide = 2,
}

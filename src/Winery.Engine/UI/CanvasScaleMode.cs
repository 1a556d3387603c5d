namespace Winery.Engine.UI;

/// <summary>How a screen canvas turns its units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The layout was made for the reference size and scales with the real screen.</summary>
    ScaleWithScreenSize = 1,
}

namespace Winery.Engine.UI;

/// <summary>Where a canvas draws: over the whole screen, or as a flat panel in the 3D world.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay = 0,
    WorldSpace = 1,
}

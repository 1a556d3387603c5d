namespace Winery.Engine.UI;

/// <summary>
/// How a filled image grows with its fill amount. The image's <c>fillOrigin</c> names where it
/// starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right,
/// 2 top, 3 left (the sweep runs clockwise).
/// </summary>
public enum UiFillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 2,
}

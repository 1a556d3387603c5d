using System.Numerics;

namespace Winery.Engine.UI;

/// <summary>The four corners of a world-space UI element, clockwise from the bottom left as seen from the front.</summary>
public readonly record struct UiCorners(Vector3 BottomLeft, Vector3 TopLeft, Vector3 TopRight, Vector3 BottomRight);

using System.Numerics;

namespace Winery.Engine.Input;

/// <summary>Answers whether a screen point (pixels, origin top-left, y down) lies over the user interface.</summary>
public interface IUiHitTester
{
    bool IsOverUi(Vector2 screenPoint);
}

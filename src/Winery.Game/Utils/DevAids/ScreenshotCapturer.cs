using Utils.Lifetime;
using Winery.Engine.Core;

namespace Utils.DevAids;

/// <summary>
/// The screenshot settings a designer keeps in the scene. The game itself takes no screenshots;
/// the desktop host's F12 capture reads the resolution factor and file name from here.
/// </summary>
public sealed class ScreenshotCapturer : Singleton<ScreenshotCapturer>
{
    [SceneField] public bool hasCustomPath;
    [SceneField] public string path = "";
    [SceneField] public int resolutionIncreaseFactor = 1;
    [SceneField] public string fileName = "winery";
    [SceneField] public string defaultPath = "";
}

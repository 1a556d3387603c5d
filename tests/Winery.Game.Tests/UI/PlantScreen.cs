using System.Numerics;
using UI;
using Winery.Engine.Core;
using Winery.Engine.Input;
using Winery.Engine.UI;

namespace Winery.Game.Tests.UI;

/// <summary>The real plant's screen as a player touches it, and the checks of a tidy screen.</summary>
internal static class PlantScreen
{
    /// <summary>A mouse press and release at one point, with a frame either side, as a tap comes from the window.</summary>
    public static void Tap(Runtime rt, Vector2 at)
    {
        var snapshot = new InputSnapshot { MousePosition = at };
        foreach (bool held in new[] { true, true, false, false })
        {
            snapshot.LeftButton = held;
            rt.Input.Submit(snapshot);
            rt.Step(1f / 60f);
        }
    }

    public static UiButton Button(Runtime rt, string name) => rt.Scene.FindAll<UiButton>().Single(b => b.Name == name);

    /// <summary>Taps the middle of the shown button of that name.</summary>
    public static void Press(Runtime rt, string name) => Tap(rt, Button(rt, name).GetComponent<UiRect>()!.ScreenRect.Center);

    /// <summary>Every shown element lies inside the screen, and no two overlap unless one lies on the other.</summary>
    public static void AssertTidy(Runtime rt, string when)
    {
        var elements = UiReport.Collect(rt).Elements;
        float w = rt.Screen.Width, h = rt.Screen.Height;
        const float edge = 0.01f;
        foreach (var e in elements)
        {
            var r = e.Rect;
            Assert.True(r.X >= -edge && r.Y >= -edge && r.Right <= w + edge && r.Bottom <= h + edge,
                $"{when} on {w}x{h}: {e.Path} at {r} leaves the screen");
        }
        for (int i = 0; i < elements.Count; i++)
            for (int j = i + 1; j < elements.Count; j++)
                Assert.False(!elements[i].IsNestedWith(elements[j]) && elements[i].Overlaps(elements[j]),
                    $"{when} on {w}x{h}: {elements[i].Path} at {elements[i].Rect} overlaps {elements[j].Path} at {elements[j].Rect}");
    }
}

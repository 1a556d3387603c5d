/*
 * Checks that repeated pointer processing leaves no garbage, and that Canvas reports bad scaling
 * data yet still yields a usable scale. The first test warms up the event system before measuring,
 * because first-time allocations are allowed. The second sets the canvas fields directly and
 * compares the validation messages with the resulting ScaleFactor.
 */
using System.Numerics;
using Winery.Engine.UI;
using static Winery.Engine.Tests.UI.UiFixture;

namespace Winery.Engine.Tests.UI;

public class UiSteadyStateTests
{
    [Fact]
    public void Pointer_processing_allocates_nothing_once_warm()
    {
        var rt = NewRuntime(800, 600);
        var events = rt.CreateObject("events").AddComponent<UiEventSystem>();
        for (int c = 0; c < 2; c++)
        {
            // Both canvases place their buttons at the same spots under different orders, so the
            // pointer has overlapping candidates to choose from.
            var canvas = AddCanvas(rt, $"c{c}", c);
            canvas.SceneObject.AddComponent<UiRaycaster>();
            for (int i = 0; i < 5; i++)
                AddImage(canvas, $"b{c}.{i}", 100 * i, 100, 90, 90).SceneObject.AddComponent<UiButton>();
        }
        // One round presses on the second button, drags within it, releases over the fourth and
        // ends on empty screen, so the measurement includes changes of hovered button and not just
        // a resting pointer.
        var pointers = new[]
        {
            new UiPointer(new Vector2(150, 150), true, true, false),
            new UiPointer(new Vector2(160, 150), false, true, false),
            new UiPointer(new Vector2(350, 150), false, false, true),
            new UiPointer(new Vector2(700, 500), false, false, false),
        };
        for (int warm = 0; warm < 50; warm++)
            for (int i = 0; i < pointers.Length; i++) events.ProcessPointer(pointers[i]);

        long allocated = Allocations.Cleanest(() =>
        {
            for (int round = 0; round < 100; round++)
                for (int i = 0; i < pointers.Length; i++) events.ProcessPointer(pointers[i]);
        });
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// In the second case the match is taken as 1, so the scale is 600 / 1920 = 0.3125. Constant
    /// pixel size ignores the reference, so zeros there are no problem.
    /// </summary>
    [Theory]
    // On an 800 x 600 screen; a bad reference size scales by 1, a match beyond 1 counts as 1 (the height).
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0f, 1920f, 0.5f, true, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 1080f, 1920f, 1.5f, false, 0.3125f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 0f, 0f, 0f, false, 1f)]
    public void Canvas_data_with_no_reference_size_or_a_match_outside_0_to_1_is_reported(CanvasScaleMode mode, float w, float h, float match, bool reportsSize, float scale)
    {
        var canvas = AddCanvas(NewRuntime());
        canvas.scaleMode = mode;
        canvas.referenceWidth = w;
        canvas.referenceHeight = h;
        canvas.matchWidthOrHeight = match;
        var problems = new List<string>();
        canvas.ValidateSceneData(problems);
        // Problems are recognised by the field name their text starts with, so rewording a
        // message's beginning breaks these checks.
        Assert.Equal(reportsSize, problems.Any(p => p.StartsWith("referenceWidth", StringComparison.Ordinal)));
        Assert.Equal(match is < 0f or > 1f, problems.Any(p => p.StartsWith("matchWidthOrHeight", StringComparison.Ordinal)));
        Assert.Equal(scale, canvas.ScaleFactor, 4);
    }
}

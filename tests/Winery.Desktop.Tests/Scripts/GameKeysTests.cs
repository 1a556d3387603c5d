/*
 * Checks what Esc and F3 do to a running plant, by calling GameKeys directly and by feeding it
 * scripted key lines. Plant builds a fresh runtime with the plant scene for each test, so no test
 * sees another's popups. PlantScriptTests borrows Plant and ContentScript from here.
 */
using UI;
using UI.Popups;
using Winery.Engine.Core;
using Winery.Engine.Input;

namespace Winery.Desktop.Tests.Scripts;

public sealed class GameKeysTests
{
    private const float Step = 1f / 60f;

    internal static Runtime Plant(int width = 1280, int height = 720)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            RethrowFailures = true,
            ComponentAssemblies = new[] { Winery.Game.GameAssembly.Assembly },
            ScreenWidth = width,
            ScreenHeight = height,
        });
        rt.LoadSceneNow(Path.Combine(rt.Options.ContentRoot, "scenes", "plant.json"));
        rt.Run(2);
        return rt;
    }

    internal static string ContentScript(string name) => Path.Combine(AppContext.BaseDirectory, "content", "scripts", name);

    [Fact]
    public void Esc_hides_the_open_popup_and_leaves_the_top_bar()
    {
        var rt = Plant();
        var screen = rt.Scene.FindFirst<GameUI>()!;
        var upgrade = screen.popups.OfType<UpgradeEquipmentPopup>().Single();
        upgrade.Enable();

        Assert.True(GameKeys.CloseTopPopup(rt));
        Assert.False(upgrade.SceneObject.ActiveSelf);
        // The top bar is a popup in the same list, so closing has to pass over it.
        Assert.True(screen.popups.OfType<GamePopup>().Single().SceneObject.ActiveSelf);
    }

    [Fact]
    public void Esc_with_no_popup_open_does_nothing()
    {
        var rt = Plant();

        Assert.False(GameKeys.CloseTopPopup(rt));
        Assert.True(rt.Scene.FindFirst<GamePopup>()!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Scripted_keys_close_the_popup_a_tap_opened_and_turn_the_debug_overlay_on_and_off()
    {
        var rt = Plant();
        var upgrade = rt.Scene.FindFirst<GameUI>()!.popups.OfType<UpgradeEquipmentPopup>().Single();
        // The view line and the tap on the vine machine, then the keys.
        var tap = File.ReadLines(ContentScript("upgrade-vine-machine.jsonl")).Take(3);
        // The raw string opens with an empty line because string.Join leaves no line break after
        // the tap's last line.
        var script = ScriptedInput.Parse(string.Join('\n', tap) + """

            {"t": 2.5, "key": "F3"}
            {"t": 3.0, "key": "Esc"}
            {"t": 3.5, "key": "F3"}
            """, "keys.jsonl");

        var seen = new List<(bool Popup, bool Overlay)>();
        // Each sample but the last falls 0.1 s before the next key: at 2.9 the F3 of 2.5 has
        // worked and the Esc of 3.0 has not, which gives (true, true).
        foreach (double until in new[] { 2.4, 2.9, 3.4, 3.9 })
        {
            while (rt.Time.UnscaledTimeAsDouble < until)
            {
                // The test drives the frame itself: input goes in before the step, and the keys
                // are applied after it.
                script.SubmitNext(rt, Step);
                rt.Step(Step);
                GameKeys.Apply(rt);
            }
            seen.Add((upgrade.SceneObject.ActiveSelf, rt.DebugView.OverlayVisible));
        }

        Assert.Equal(new[] { (true, false), (true, true), (false, true), (false, false) }, seen);
    }
}

/*
 * Plays the screen from its JSON data instead of building it in code. Load copies the scene and
 * template files into a temporary content folder and loads the scene from there. Play then feeds
 * scripted taps to the runtime frame by frame, and the reports are read between plays. The
 * runtime's clock runs on from one Play to the next, so each script uses later times than the one
 * before.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Core.Production.Equipments;
using UI;
using UI.TextPopups;
using Winery.Engine.Core;
using Winery.Engine.Input;
using Winery.Engine.Particles;
using Winery.Engine.UI;

namespace Winery.Game.Tests.UI;

/// <summary>
/// The game screen, a machine and the input as scene data writes them (Scene/*.json next to this
/// file), loaded by the real loader and played with a script of taps.
/// </summary>
public sealed class GameScreenSceneTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly DirectoryInfo content = Directory.CreateTempSubdirectory("winery-screen-");

    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own folder to delete.
    /// </summary>
    public void Dispose() => content.Delete(recursive: true);

    /// <summary>
    /// The compiler fills in the path of this source file, so the JSON is read from the source
    /// tree, which must be present when the tests run.
    /// </summary>
    private static string SceneFile(string name, [CallerFilePath] string here = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "Scene", name));

    private Runtime Load()
    {
        // Copies one source file to the place and name it has in the content folder; the two names
        // may differ.
        void Put(string relative, string source)
        {
            var path = Path.Combine(content.FullName, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, SceneFile(source));
        }
        Put("scenes/screen.json", "screen.json");
        Put("templates/vfx/upgrade.json", "upgrade-fx.json");
        Put("templates/ui/upgraded-popup.json", "upgraded-popup.json");
        var rt = new Runtime(new RuntimeOptions
        {
            RethrowFailures = true,
            ContentRoot = content.FullName,
            ComponentAssemblies = new[] { GameAssembly.Assembly },
        });
        rt.LoadSceneNow("scenes/screen");
        return rt;
    }

    private static void Play(Runtime rt, string script, double until)
    {
        var input = ScriptedInput.Parse(script, "script.jsonl");
        // Continues until the script is used up and the clock has reached the given time, so
        // effects can be left to play on after the last tap. Unscaled time keeps moving when the
        // game is paused.
        while (!input.Finished || rt.Time.UnscaledTimeAsDouble < until)
        {
            input.SubmitNext(rt, Step);
            rt.Step(Step);
        }
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point whatever the machine's culture, since a decimal
    /// comma would break the JSON. A tap at 0.5 is pressed at 0.5 and released at 0.6.
    /// </summary>
    private static string Tap(double t, Vector2 at) => FormattableString.Invariant(
        $"{{\"t\": {t}, \"down\": [{at.X}, {at.Y}]}}\n{{\"t\": {t + 0.1}, \"up\": [{at.X}, {at.Y}]}}\n");

    [Fact]
    public void The_scene_data_plays_a_tap_and_two_upgrades()
    {
        var rt = Load();
        rt.Step(Step);
        Assert.Equal(new[] { "GamePopup" }, UiReport.Collect(rt).Popups);
        var vine = Assert.Single(EquipmentReport.Collect(rt));
        Assert.Equal(("VineMachine", 1, 3), (vine.Name, vine.Level, vine.MaxLevel));
        var at = vine.Screen!.Value;
        Assert.True(Vector2.Distance(new Vector2(640, 360), at) < 1f, $"the machine shows at {at}");

        Play(rt, Tap(0.5, at), 0.8);
        var ui = UiReport.Collect(rt);
        Assert.Equal(new[] { "GamePopup", "UpgradeEquipmentPopup" }, ui.Popups);
        Assert.Contains("Level 1", ui.Texts);
        var button = ui.Buttons.Single(b => b.Name == "UpgradeButton").Rect;
        Assert.Equal(new PixelRect(540, 600, 200, 60), button);

        // Stops 0.1 s after the second release, while the effects and texts of both upgrades still
        // exist.
        Play(rt, Tap(1.0, button.Center) + Tap(1.5, button.Center), 1.7);
        Assert.Equal(3, EquipmentReport.Collect(rt)[0].Level);
        Assert.Contains("Level 3", UiReport.Collect(rt).Texts);
        Assert.Equal(2 + 3, rt.Scene.FindAll<ParticleEffect>().Count);
        Assert.Equal(2, rt.Scene.FindAll<TextPopup>().Count);

        var close = UiReport.Collect(rt).Buttons.Single(b => b.Name == "CloseButton").Rect;
        // At level 3 of 3 the second tap on the machine opens nothing. Running on to 3.5 gives the
        // effects and texts time to end.
        Play(rt, Tap(2.0, close.Center) + Tap(2.5, at), 3.5);
        Assert.Equal(new[] { "GamePopup" }, UiReport.Collect(rt).Popups);
        Assert.Empty(rt.Scene.FindAll<ParticleEffect>());
        Assert.Empty(rt.Scene.FindAll<TextPopup>());
    }
}

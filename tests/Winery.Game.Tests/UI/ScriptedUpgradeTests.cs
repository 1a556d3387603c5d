/*
 * Plays a script of taps into the game screen and checks that a machine rises two levels by input
 * alone. Positions come from the reports: EquipmentReport gives the machine's screen point,
 * UiReport the button's rectangle. Each is fed through Tap and ScriptedInput.Parse into a loop
 * that submits input and then steps the runtime. The second script needs the first to have opened
 * the popup.
 */
using System.Globalization;
using System.Numerics;
using Core.Production.Equipments;
using UI;
using Winery.Engine.Input;
using Winery.Engine.UI;

namespace Winery.Game.Tests.UI;

public class ScriptedUpgradeTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// The invariant culture keeps a decimal point in the numbers, where some locales would write a
    /// comma and break the JSON.
    /// </summary>
    private static string Tap(double t, Vector2 at) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"t\": {t}, \"down\": [{at.X}, {at.Y}]}}\n{{\"t\": {t + 0.1}, \"up\": [{at.X}, {at.Y}]}}\n");

    [Fact]
    public void A_script_written_from_the_reports_taps_a_machine_and_upgrades_it_twice()
    {
        var f = new GameScreenFixture();
        f.Machines.AddMachine("vine", new Vector3(-3f, 0f, 0f));
        f.Machines.AddMachine("bottling", new Vector3(3f, 0f, 0f), level: 3);
        f.Start();

        var machines = EquipmentReport.Collect(f.Runtime);
        Assert.Equal(new[] { ("vine", 1, 3), ("bottling", 3, 3) }, machines.Select(m => (m.Name, m.Level, m.MaxLevel)));
        var vine = machines[0].Screen!.Value;
        Assert.True(Vector2.Distance(f.Machines.ScreenOf(new Vector3(-3f, 0f, 0f)), vine) < 0.01f);

        // Tap the vine machine, read the popup's button from the report, press it twice.
        var script = ScriptedInput.Parse(Tap(0.5, vine), "tap.jsonl");
        // The finger lifts at 0.6 s, so running on to 0.7 s leaves frames for the popup to open.
        while (!script.Finished || f.Runtime.Time.UnscaledTime < 0.7f)
        {
            script.SubmitNext(f.Runtime, Step);
            f.Runtime.Step(Step);
        }
        var ui = UiReport.Collect(f.Runtime);
        Assert.Equal(new[] { "game-popup", "upgrade-popup" }, ui.Popups);
        Assert.Equal(new[] { "Upgrade", "Level 1" }, ui.Texts);
        var button = ui.Buttons.Single(b => b.Name == "upgrade-button").Rect;
        Assert.Equal(new PixelRect(540, 600, 200, 60), button);

        // Both taps lie beyond the 0.7 s already run, and the last one lifts at 1.6 s.
        script = ScriptedInput.Parse(Tap(1.0, button.Center) + Tap(1.5, button.Center), "upgrade.jsonl");
        while (!script.Finished || f.Runtime.Time.UnscaledTime < 1.7f)
        {
            script.SubmitNext(f.Runtime, Step);
            f.Runtime.Step(Step);
        }
        Assert.Equal(3, EquipmentReport.Collect(f.Runtime)[0].Level);
        Assert.Contains("Level 3", UiReport.Collect(f.Runtime).Texts);
    }
}

/*
 * Builds a complete game screen in code, so that tests can tap real positions or call the popups
 * directly. The constructor sets up the machines first, since their input fixture supplies the
 * canvas and camera that the rest hangs on, then the popups, the game screen that manages them,
 * the effect spawner and the camera. Tests add their machines after construction and then call
 * Start, which runs the first frame. The public fields expose the parts to assert on.
 */
using System.Numerics;
using Core.Vfx;
using UI;
using UI.Popups;
using UI.TextPopups;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.UI;
using Winery.Game.Tests.Equipment;
using Winery.Game.Tests.Input;
using Winery.Game.Tests.Vfx;

namespace Winery.Game.Tests.UI;

/// <summary>
/// Machines plus the game screen as a player meets it: a top bar (the game popup), the upgrade
/// popup (a panel with a title, the level label, an upgrade button and a close button, wired by
/// click bindings as scene data wires them), the game screen, the upgrade effect spawner, and a
/// touch camera that asks the input service about the UI.
/// </summary>
internal sealed class GameScreenFixture
{
    /// <summary>
    /// Panel corner (440, 480) plus button offset (100, 120) plus half its size (100, 30) gives
    /// (640, 630). Moving the panel or the button means changing this as well.
    /// </summary>
    public static readonly Vector2 UpgradeButtonCenter = new(640, 630);
    /// <summary>
    /// Worked out the same way: 440 + 360 + 20 = 820 and 480 + 0 + 20 = 500.
    /// </summary>
    public static readonly Vector2 CloseButtonCenter = new(820, 500);
    /// <summary>
    /// Inside the bar, which is 80 high, and well above the panel, which begins at y = 480.
    /// </summary>
    public static readonly Vector2 TopBarPoint = new(100, 40);

    public const float EffectDuration = 1f;

    public readonly MachineFixture Machines;
    public readonly GamePopup GamePopup;
    public readonly UpgradeEquipmentPopup UpgradePopup;
    public readonly UiText LevelText;
    public readonly UiButton UpgradeButton;
    public readonly GameUI GameUI;
    public readonly TouchCamera TouchCamera;
    public readonly List<BasePopup> Popups = new();

    public GameScreenFixture()
    {
        Machines = new MachineFixture();
        var input = Machines.Input;

        var bar = input.AddImage("game-popup", 0, 0, 1280, 80);
        GamePopup = bar.SceneObject.AddComponent<GamePopup>();

        var panel = input.AddImage("upgrade-popup", 440, 480, 400, 220);
        UpgradePopup = panel.SceneObject.AddComponent<UpgradeEquipmentPopup>();
        AddLabel(panel, "title", 0, 10, "Upgrade");
        LevelText = AddLabel(panel, "level", 0, 60, "");
        UpgradePopup.currentLevelText = LevelText;
        // The binding finds its method by name at run time; nameof keeps that string in step when
        // the method is renamed.
        UpgradeButton = AddButton(panel, "upgrade-button", 100, 120, 200, 60, UpgradePopup, nameof(UpgradeEquipmentPopup.TryUpgradeEquipment));
        // A second binding on the same button, added after the upgrade call, so one click both
        // upgrades and spawns the text.
        UpgradeButton.onClick.Add(new UiCallBinding { target = AddTextPopupSpawner(panel), method = nameof(TextPopupSpawner.SpawnTextPopup) });
        AddButton(panel, "close-button", 360, 0, 40, 40, UpgradePopup, nameof(BasePopup.Disable));

        Popups.Add(GamePopup);
        Popups.Add(UpgradePopup);
        // GameUI is given the same list that Shown reads, so both go through the popups in one
        // order. Its fields are filled before AddComponent, so they are set by the time it joins
        // the scene.
        GameUI = new GameUI { popups = Popups, equipmentSystem = Machines.System };
        Runtime.CreateObject("game-ui").AddComponent(GameUI);

        var player = VfxFixture.Player(Runtime, VfxFixture.Template(Runtime, EffectDuration));
        player.SceneObject.AddComponent(new EquipmentUpgradeVfxSpawner { vfxPlayer = player, equipmentSystem = Machines.System });

        var cam = input.Camera.SceneObject;
        TouchCamera = cam.AddComponent<TouchCamera>();
        // Sits on the camera's own object, next to the TouchCamera it serves.
        cam.AddComponent(new Core.Input.TouchCameraUiCheck { inputService = input.Service });
    }

    public Runtime Runtime => Machines.Runtime;

    public InputFixture Fingers => Machines.Input;

    /// <summary>Turns the machines' system on and runs the first frame, which opens the game popup.</summary>
    public GameScreenFixture Start()
    {
        // The system has to be on before the first frame is stepped.
        Machines.Start();
        Machines.Input.Step();
        return this;
    }

    /// <summary>A spawner of a one-second "Upgraded!" popup at the panel's top, under the canvas.</summary>
    private TextPopupSpawner AddTextPopupSpawner(UiImage panel)
    {
        // Made as a template, so it serves as the pattern for spawned popups and is not itself a
        // popup on the screen.
        var template = new SceneObject(Runtime, "upgraded-popup", null, isTemplate: true);
        template.Layer = InputFixture.UiLayer;
        template.AddComponent<UiRect>();
        var label = template.AddComponent<UiText>();
        label.Text = "Upgraded!";
        // The three durations add up to 0.8 s: 0.2 to grow, 0.5 to stay and 0.1 to fade.
        template.AddComponent(new TextPopup { text = label, becomeVisibleType = ChangeVisibleType.Scale, becomeVisibleDuration = 0.2f, visibleDuration = 0.5f, becomeInvisibleType = ChangeVisibleType.Fade, becomeInvisibleDuration = 0.1f });
        var mark = Runtime.CreateObject("upgraded-mark", panel.Transform);
        // Popups go under the canvas and not under the panel; the mark, a child of the panel, only
        // supplies the position.
        var spawner = new TextPopupSpawner { parent = Fingers.Canvas.Transform, spawnPosition = mark.Transform, textPopupTemplate = template.GetComponent<TextPopup>() };
        mark.AddComponent(spawner);
        return spawner;
    }

    private UiText AddLabel(UiImage panel, string name, float x, float y, string text)
    {
        var obj = Runtime.CreateObject(name, panel.Transform);
        obj.Layer = InputFixture.UiLayer;
        var rect = obj.AddComponent<UiRect>();
        // Anchors and pivot all at the parent's top left corner, so x and y measure from there to
        // the element's own top left.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
        // The rect's y axis points up while callers count downwards, so 60 below the top becomes
        // -60.
        rect.anchoredPosition = new Vector2(x, -y);
        rect.sizeDelta = new Vector2(400f, 40f);
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        return label;
    }

    private UiButton AddButton(UiImage panel, string name, float x, float y, float w, float h, Component target, string method)
    {
        var obj = Runtime.CreateObject(name, panel.Transform);
        obj.Layer = InputFixture.UiLayer;
        var rect = obj.AddComponent<UiRect>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
        // Same convention as the labels: offset (100, 120) in the panel puts the upgrade button's
        // corner at (540, 600) on the screen.
        rect.anchoredPosition = new Vector2(x, -y);
        rect.sizeDelta = new Vector2(w, h);
        obj.AddComponent<UiImage>();
        var button = obj.AddComponent<UiButton>();
        button.onClick.Add(new UiCallBinding { target = target, method = method });
        return button;
    }

    /// <summary>Shown popups, in the game screen's list order.</summary>
    public string[] Shown() => Popups.Where(p => p != null && p.SceneObject.ActiveInHierarchy).Select(p => p.Name).ToArray();
}

using System.Numerics;

namespace Winery.PlantBuilder;

/// <summary>
/// What a scene has once, whatever the number of plants: input, selection, the game screen with
/// its popups, effects, sound, the game timer, developer aids and the analytics start-up.
/// </summary>
internal static class Screen
{
    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Centre = new(0.5f, 0.5f);

    public static IEnumerable<Node> Build(IReadOnlyList<Node> machines, Node camera)
    {
        var audio = new Node("audio", "Audio");
        audio.With("SoundLibrary", ("soundGroups", new object[]
        {
            Group("click", "click"), Group("pop", "pop"), Group("upgrade", "upgrade"), Group("whoosh", "whoosh"), Group("thud", "thud"),
        }));
        audio.With("AudioManager", ("musicVolumePercent", 0.6f), ("sfxVolumePercent", 1f));
        audio.With("MusicManager", ("musicOn", true), ("menuTrack", "music_alt"), ("gameTrack", "music_main"));
        audio.With("MusicOnStart", ("track", "music_main"), ("fadeDuration", 1.5f));
        var click = Ui.Call(audio.Ref("AudioManager"), "PlaySound2D", "click");

        var timer = new Node("game-timer", "GameTimer");
        timer.With("GameTimer", ("minTimeScale", 1), ("maxTimeScale", 3));

        var events = new Node("event-system", "EventSystem");
        events.With("UiEventSystem");
        events.With("RaycastGuiHelper", ("currentUiDispatcher", events.Ref()));

        var input = new Node("input", "Input");
        input.With("FingerDownReporter", ("ignoreStartedOverGui", true));
        input.With("FingerUpReporter", ("ignoreStartedOverGui", true));
        input.With("InputService", ("raycastGuiHelper", events.Ref()), ("fingerDown", input.Ref()), ("fingerUp", input.Ref()));

        camera.With("TouchCameraUiCheck", ("inputService", input.Ref()));
        camera.With("AudioListener");
        camera.With("CameraAspectRatioAdjuster", ("scaleAmount", 85f), ("width", 1280), ("height", 720));
        camera.With("TouchCameraBoundaryGizmoDrawer", ("boundaryGizmoColor", new Hex("#2D6CDF22")), ("boxHeight", 6f), ("drawOnSelected", true), ("touchCamera", camera.Ref()));

        var equipment = new Node("equipment-system", "EquipmentSystem");
        equipment.With("EquipmentSystem", ("equipmentList", machines.Select(m => (object)m.Ref()).ToList()));
        equipment.With("EquipmentSelector", ("equipmentMask", 1 << 8), ("inputService", input.Ref()));

        var canvas = new Node("canvas", "Canvas").Rect(Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        canvas.With("Canvas", ("renderMode", "ScreenSpaceOverlay"), ("scaleMode", "ScaleWithScreenSize"), ("referenceWidth", 1280f), ("referenceHeight", 720f), ("matchWidthOrHeight", 0.5f));
        canvas.With("UiRaycaster");
        // Asks the ray caster beside it whether the first touch is over the UI.
        canvas.With("UiClicksChecker");

        // The top bar: the game's name, speed and pause, music and sound.
        var bar = canvas.Child("GamePopup").Rect(new Vector2(0, 1), new Vector2(1, 1), Top, new Vector2(0, -10), new Vector2(-20, 64)).Panel(Palette.Panel, 16f);
        bar.With("GamePopup", ("initialState", "Game"));
        bar.Label("Title", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(200, 48), "Winery", 34f, Palette.Button, bold: true);
        var timerRef = timer.Ref("GameTimer");
        bar.Button("Slower", new Vector2(0, 0.5f), new Vector2(260, 0), new Vector2(48, 44), "-", 30f, Ui.Call(timerRef, "ChangeTimeScale", -1), click);
        var speed = bar.Label("Speed", new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(84, 44), "x1", 28f, bold: true);
        speed.With("GameSpeedLabel", ("label", speed.Ref()));
        bar.Button("Faster", new Vector2(0, 0.5f), new Vector2(400, 0), new Vector2(48, 44), "+", 30f, Ui.Call(timerRef, "ChangeTimeScale", 1), click);
        bar.Button("Pause", new Vector2(0, 0.5f), new Vector2(500, 0), new Vector2(100, 44), "Pause", 24f, Ui.Call(timerRef, "SwitchPaused", true), click);
        bar.Button("Play", new Vector2(0, 0.5f), new Vector2(610, 0), new Vector2(100, 44), "Play", 24f, Ui.Call(timerRef, "SwitchPaused", false), click);
        AudioToggle(bar, "MusicSwitch", "Music", new Vector2(-260, 0), click);
        AudioToggle(bar, "SoundSwitch", "Sound", new Vector2(-100, 0), click);

        // The frame-rate readout is for developers: it shows with the F3 overlay.
        var fpsCorner = canvas.Child("FpsCorner").Rect(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(12, 12), new Vector2(160, 56));
        var fps = fpsCorner.Child("Fps").Rect(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Inactive();
        fpsCorner.With("ShownWithDebugOverlay", ("target", fps.Ref()));
        var avg = fps.Label("Average", new Vector2(0, 1), Vector2.Zero, new Vector2(160, 26), "Avg: -", 20f, alignment: "MiddleLeft");
        var cur = fps.Label("Current", new Vector2(0, 1), new Vector2(0, -28), new Vector2(160, 26), "Cur: -", 20f, alignment: "MiddleLeft");
        fps.With("AverageFpsDisplay", ("averageFpsText", avg.Ref()), ("currentFpsText", cur.Ref()), ("timeBeforeUpdateAverage", 1f), ("timeBeforeUpdateCurrent", 0.5f));

        // The upgrade popup: title, level, the upgrade button and a close button.
        var popup = canvas.Element("UpgradePopup", Bottom, new Vector2(0, 40), new Vector2(440, 250)).Panel(Palette.Panel, 20f);
        popup.With("UpgradeEquipmentPopup", ("initialState", "UpgradeEquipment"), ("currentLevelText", new Ref(popup.Id + "/level")));
        popup.Label("Title", Top, new Vector2(0, -34), new Vector2(380, 40), "Upgrade machine", 30f, bold: true);
        popup.Label("Level", Centre, new Vector2(0, 22), new Vector2(380, 56), "Level 1", 44f, Palette.Button, bold: true);
        var spawner = canvas.Element("TextPopups", Centre, new Vector2(0, 80), new Vector2(10, 10));
        spawner.With("TextPopupSpawner", ("parent", canvas.Ref()), ("spawnPosition", spawner.Ref()), ("textPopupTemplate", new TemplateRef(Templates.UpgradedText)));
        popup.Button("Upgrade", Bottom, new Vector2(0, 52), new Vector2(240, 64), "Upgrade", 30f,
            Ui.Call(popup.Ref("UpgradeEquipmentPopup"), "TryUpgradeEquipment"),
            Ui.Call(spawner.Ref("TextPopupSpawner"), "SpawnTextPopup"),
            Ui.Call(audio.Ref("AudioManager"), "PlaySound2D", "upgrade"));
        popup.Button("Close", TopRight, new Vector2(-32, -32), new Vector2(44, 44), "X", 24f, Ui.Call(popup.Ref("UpgradeEquipmentPopup"), "Disable"), click);

        var gameUi = new Node("game-ui", "GameUI");
        gameUi.With("GameUI", ("popups", new object[] { bar.Ref("GamePopup"), popup.Ref("UpgradeEquipmentPopup") }), ("equipmentSystem", equipment.Ref()));

        var vfx = new Node("vfx", "Vfx");
        vfx.With("VfxStorage", ("effectsByType", new (string, object?)[] { ("list", new object[] { new (string, object?)[] { ("Key", "EquipmentUpgraded"), ("Value", new TemplateRef(Templates.UpgradeBurst)) } }) }));
        vfx.With("VfxPlayer", ("vfxStorage", vfx.Ref()));
        vfx.With("EquipmentUpgradeVfxSpawner", ("vfxPlayer", vfx.Ref()), ("equipmentSystem", equipment.Ref()), ("vfxScaleFromWidth", 0.8f));

        var aids = new Node("developer-aids", "DeveloperAids");
        aids.With("ScreenshotCapturer", ("fileName", "winery"), ("resolutionIncreaseFactor", 1));

        var analytics = new Node("analytics", "Analytics");
        analytics.With("FacebookManager");
        analytics.With("GameAnalyticsManager");
        analytics.With("TenjinConnector", ("tenjinApiKey", ""));

        return new[] { audio, timer, events, input, equipment, canvas, gameUi, vfx, aids, analytics };
    }

    private static object Group(string id, params string[] clips) => new (string, object?)[] { ("GroupID", id), ("Group", clips) };

    private static void AudioToggle(Node bar, string name, string kind, Vector2 position, object click)
    {
        // The switch sits on the button it answers, so its id is known before the button is made.
        var switchRef = new Ref($"{bar.Id}/{Node.Slug(name)}", "AudioSwitch");
        var button = bar.Button(name, new Vector2(1, 0.5f), position, new Vector2(150, 44), kind + ": On", 22f, Ui.Call(switchRef, "Toggle"), click);
        button.With("AudioSwitch", ("kind", kind), ("label", new Ref(button.Id + "/text")));
    }
}

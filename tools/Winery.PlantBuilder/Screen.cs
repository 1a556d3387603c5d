using System.Numerics;

namespace Winery.PlantBuilder;

/// <summary>
/// What a scene has once, whatever the number of plants: input, selection, the game screen with
/// its popups, effects, sound, the game timer, developer aids and the analytics start-up.
/// </summary>
internal static class Screen
{
    // The light fill of the shipped counter and of the switch half not in effect.
    private const string Chip = "#EFE2EA";

    // Where "Level n" ends and "/ max" begins, from the popup's centre: the pair is centred for one-digit levels.
    private const float LevelSeam = 45f;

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
        // Laid out for the short side: 720 units across a phone held upright, 720 down a landscape window.
        canvas.With("Canvas", ("renderMode", "ScreenSpaceOverlay"), ("scaleMode", "ScaleWithShorterSide"), ("referenceWidth", 1280f), ("referenceHeight", 720f), ("matchWidthOrHeight", 0.5f));
        canvas.With("UiRaycaster");
        // Asks the ray caster beside it whether the first touch is over the UI.
        canvas.With("UiClicksChecker");

        var bar = TopBar(canvas, timer.Ref("GameTimer"), click);

        // The frame-rate readout is for developers: it shows with the F3 overlay.
        var fpsCorner = canvas.Child("FpsCorner").Rect(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(12, 12), new Vector2(120, 56));
        var fps = fpsCorner.Child("Fps").Rect(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Inactive();
        fpsCorner.With("ShownWithDebugOverlay", ("target", fps.Ref()));
        var avg = fps.Label("Average", new Vector2(0, 1), Vector2.Zero, new Vector2(120, 26), "Avg: -", 20f, alignment: "MiddleLeft");
        var cur = fps.Label("Current", new Vector2(0, 1), new Vector2(0, -28), new Vector2(120, 26), "Cur: -", 20f, alignment: "MiddleLeft");
        fps.With("AverageFpsDisplay", ("averageFpsText", avg.Ref()), ("currentFpsText", cur.Ref()), ("timeBeforeUpdateAverage", 1f), ("timeBeforeUpdateCurrent", 0.5f));

        var popup = UpgradePopup(canvas, audio, click);
        foreach (var machine in machines)
            if (MachineNames.TryGetValue(machine.Name, out var shown)) machine.With("MachineName", ("displayName", shown));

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

    // What a player calls each machine; the popup names a machine missing here by its object's name.
    private static readonly Dictionary<string, string> MachineNames = new()
    {
        ["VineMachine"] = "Vine press",
        ["BottlingMachine"] = "Bottling machine",
        ["PackingMachine"] = "Packing machine",
    };

    /// <summary>
    /// The top bar: the game's name, the crates shipped, speed and pause, music and sound. It flows
    /// into one row on a landscape screen and two on a portrait one, each group staying whole.
    /// </summary>
    private static Node TopBar(Node canvas, Ref timer, object click)
    {
        var bar = canvas.Child("GamePopup").Rect(new Vector2(0, 1), new Vector2(1, 1), Top, new Vector2(0, -10), new Vector2(-20, 64))
            .Panel(Palette.Panel, 18f)
            .Flow(new Vector2(14, 8), new Vector2(12, 6), wrap: true, justify: "SpaceBetween");
        bar.With("GamePopup", ("initialState", "Game"));
        bar.Item("Title", new Vector2(124, 48)).Text("Winery", 34f, Palette.Button, bold: true, alignment: "MiddleLeft");
        var shipped = bar.Item("Shipped", new Vector2(176, 44)).Panel(Chip, 12f);
        var count = shipped.Label("Count", Centre, Vector2.Zero, new Vector2(176, 44), "Shipped: 0", 24f, Palette.Text, bold: true);
        shipped.With("ShippedCounter", ("label", count.Ref()), ("format", "Shipped: {0}"), ("truckName", "ShippingTruck"),
            ("shippedTextTemplate", new TemplateRef(Templates.ShippedText)), ("shippedTextOffset", new Vector3(0, 3.4f, 0)));

        var time = bar.Item("Time", new Vector2(0, 44)).Flow(Vector2.Zero, new Vector2(14, 0));
        var speed = time.Item("SpeedControl", new Vector2(0, 44)).Flow(Vector2.Zero, new Vector2(4, 0));
        var slower = speed.Button("Slower", TopLeft, Vector2.Zero, new Vector2(48, 44), "-", 30f, Ui.Call(timer, "ChangeTimeScale", -1), click);
        var speedLabel = speed.Item("Speed", new Vector2(92, 44)).Text("x1", 26f, Palette.Text, bold: true);
        speedLabel.With("GameSpeedLabel", ("label", speedLabel.Ref()));
        var faster = speed.Button("Faster", TopLeft, Vector2.Zero, new Vector2(48, 44), "+", 30f, Ui.Call(timer, "ChangeTimeScale", 1), click);
        // Pause and play side by side as one switch; the one in effect is filled.
        var run = time.Item("PausePlay", new Vector2(0, 44)).Flow(Vector2.Zero, new Vector2(4, 0));
        var pause = run.Button("Pause", TopLeft, Vector2.Zero, new Vector2(88, 44), "Pause", 22f, Ui.Call(timer, "SwitchPaused", true), click);
        var play = run.Button("Play", TopLeft, Vector2.Zero, new Vector2(88, 44), "Play", 22f, Ui.Call(timer, "SwitchPaused", false), click);
        time.With("TimeControls", ("pauseButton", pause.Ref("UiButton")), ("playButton", play.Ref("UiButton")), ("slowerButton", slower.Ref("UiButton")), ("fasterButton", faster.Ref("UiButton")),
            ("activeColor", new Hex(Palette.Button)), ("activeTextColor", new Hex(Palette.ButtonText)), ("idleColor", new Hex(Chip)), ("idleTextColor", new Hex(Palette.Button)));

        var sound = bar.Item("Audio", new Vector2(0, 44)).Flow(Vector2.Zero, new Vector2(8, 0));
        AudioToggle(sound, "MusicSwitch", "Music", click);
        AudioToggle(sound, "SoundSwitch", "Sound", click);
        return bar;
    }

    /// <summary>
    /// The upgrade popup: the machine's name, "Level n / max", the upgrade button (at the maximum
    /// "Max level", not pressable) and a close button. "Upgraded!" rises above it after an upgrade.
    /// </summary>
    private static Node UpgradePopup(Node canvas, Node audio, object click)
    {
        // The upgrade and close buttons keep the screen spots the input scripts tap at 1280 x 720.
        var popup = canvas.Element("UpgradePopup", Bottom, new Vector2(0, 52), new Vector2(440, 238)).Panel(Palette.Panel, 20f);
        var name = popup.Label("Title", Top, new Vector2(0, -32), new Vector2(280, 44), "Machine", 28f, bold: true);
        // Two labels read as one line, "Level 2 / 3", meeting at a seam right of the centre that centres the pair.
        var level = popup.Child("Level").Rect(Centre, Centre, new Vector2(1, 0.5f), new Vector2(LevelSeam, 13), new Vector2(240, 48)).Text("Level 1", 44f, Palette.Button, bold: true, alignment: "MiddleRight");
        var max = popup.Child("MaxLevel").Rect(Centre, Centre, new Vector2(0, 0.5f), new Vector2(LevelSeam + 12, 13), new Vector2(110, 48)).Text("/ 3", 44f, Palette.Button, bold: true, alignment: "MiddleLeft");
        var spot = canvas.Element("UpgradedTextSpot", Bottom, new Vector2(0, 380), new Vector2(420, 90));
        spot.With("TextPopupSpawner", ("parent", spot.Ref()), ("spawnPosition", spot.Ref()), ("textPopupTemplate", new TemplateRef(Templates.UpgradedText)));
        var upgrade = popup.Button("Upgrade", Bottom, new Vector2(0, 40), new Vector2(240, 64), "Upgrade", 30f,
            Ui.Call(popup.Ref("UpgradeEquipmentPopup"), "TryUpgradeEquipment"),
            Ui.Call(audio.Ref("AudioManager"), "PlaySound2D", "upgrade"));
        popup.Button("Close", TopRight, new Vector2(-32, -32), new Vector2(44, 44), "X", 24f, Ui.Call(popup.Ref("UpgradeEquipmentPopup"), "Disable"), click);
        popup.With("UpgradeEquipmentPopup", ("initialState", "UpgradeEquipment"), ("currentLevelText", level.Ref("UiText")),
            ("maxLevelText", max.Ref("UiText")), ("maxLevelFormat", "/ {0}"), ("machineNameText", name.Ref("UiText")),
            ("upgradeButton", upgrade.Ref("UiButton")), ("upgradeButtonText", new Ref(upgrade.Id + "/text", "UiText")),
            ("upgradeLabel", "Upgrade"), ("maxLevelLabel", "Max level"), ("upgradedTextSpawner", spot.Ref("TextPopupSpawner")));
        return popup;
    }

    /// <summary>
    /// The "+1" over the truck at a shipment: a small world-space canvas whose label grows in,
    /// rises and fades, then ends itself.
    /// </summary>
    public static Node ShippedText()
    {
        var root = new Node("shipped-text", "Shipped text").Scaled(0.02f)
            .Rect(Vector2.Zero, Vector2.Zero, Centre, Vector2.Zero, new Vector2(160, 90));
        root.With("Canvas", ("renderMode", "WorldSpace"));
        var label = root.Label("Label", Centre, Vector2.Zero, new Vector2(160, 90), "+1", 76f, Palette.Button, bold: true);
        label.With("MoveLoopsWithDelay", ("endLocalPosition", new Vector3(0, 70, 0)), ("moveDuration", 1.6f), ("delay", 10f), ("loopType", "Restart"));
        root.With("TextPopup",
            ("text", label.Ref("UiText")),
            ("activateOnAwake", true),
            ("becomeVisibleType", "Scale"), ("becomeVisibleDuration", 0.2f),
            ("visibleDuration", 0.7f),
            ("becomeInvisibleType", "Fade"), ("becomeInvisibleDuration", 0.4f));
        return root;
    }

    private static object Group(string id, params string[] clips) => new (string, object?)[] { ("GroupID", id), ("Group", clips) };

    private static void AudioToggle(Node group, string name, string kind, object click)
    {
        // The switch sits on the button it answers, so its id is known before the button is made.
        var switchRef = new Ref($"{group.Id}/{Node.Slug(name)}", "AudioSwitch");
        var button = group.Button(name, TopLeft, Vector2.Zero, new Vector2(124, 44), kind + ": On", 22f, Ui.Call(switchRef, "Toggle"), click);
        button.With("AudioSwitch", ("kind", kind), ("label", new Ref(button.Id + "/text")));
    }
}

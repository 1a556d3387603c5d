/*
 * Checks scripted input: JSON lines with a time `t` and an event are parsed into a
 * `ScriptedInput`, which feeds pointer, wheel and key events to a `Runtime`. In playback tests,
 * input is submitted before the runtime steps, and only then is the runtime's input state read.
 * Submitting advances the script's place, so a `ScriptedInput` carries state from frame to frame
 * and goes back only when asked for an earlier time. Further tests pin down the error messages for
 * bad lines, the scaling from the script's view to the screen, and recorded frame lengths.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Input;
using Winery.Engine.Tests.UI;
using Winery.Engine.UI;

namespace Winery.Engine.Tests.Input;

public class ScriptedInputTests
{
    /// <summary>
    /// One frame in seconds. With it frame n reaches time n/60, so an event at 0.05 is due in frame
    /// 3 and one at 0.1 in frame 6.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// The blank line must be skipped without counting as an event. The two moves share the time
    /// 0.1, so they fall due in the same frame and only the later position can be seen.
    /// </summary>
    private const string PressDragRelease = """
        {"t": 0.05, "down": [100, 100]}

        {"t": 0.1, "move": [130, 100]}
        {"t": 0.1, "move": [140, 100]}
        {"t": 0.15, "up": [140, 110]}
        """;

    /// <summary>
    /// Plays the script on a new runtime and returns one text line per frame: frame number, pointer
    /// position, left button, then finger id and phase of each touch. `SubmitNext` has to come
    /// before `rt.Step` with the same step length, because the step is what makes the submitted
    /// input readable for that frame.
    /// </summary>
    private static List<string> Play(ScriptedInput script, int frames, float step = Step)
    {
        var rt = new Runtime();
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            script.SubmitNext(rt, step);
            rt.Step(step);
            var input = rt.Input;
            string touches = string.Join(",", input.Touches.Select(t => $"{t.FingerId}{t.Phase}"));
            seen.Add($"{rt.Time.FrameCount}:{input.MousePosition.X},{input.MousePosition.Y} {input.GetMouseButton(0)} [{touches}]");
        }
        return seen;
    }

    /// <summary>
    /// The press at 0.05 shows in frame 3 (3/60) and the release at 0.15 in frame 9. Both moves at
    /// 0.1 land in frame 6, which jumps from 100 straight to 140 and reports a single Moved. The
    /// ended touch is still listed in frame 9 and gone in frame 10, while the pointer stays where
    /// it was released.
    /// </summary>
    [Fact]
    public void Events_reach_the_first_frame_whose_time_they_are_due_by()
    {
        var script = ScriptedInput.Parse(PressDragRelease, "drag.jsonl");
        var seen = Play(script, 10);

        Assert.Equal(4, script.Count);
        Assert.Equal(0.15, script.LastTime);
        Assert.True(script.Finished);
        Assert.Equal(new[]
        {
            "1:0,0 False []",
            "2:0,0 False []",
            "3:100,100 True [0Began]",
            "4:100,100 True [0Stationary]",
            "5:100,100 True [0Stationary]",
            "6:140,100 True [0Moved]",
            "7:140,100 True [0Stationary]",
            "8:140,100 True [0Stationary]",
            "9:140,110 False [0Ended]",
            "10:140,110 False []",
        }, seen);
    }

    /// <summary>
    /// The first 0.5 s frame already covers all three events at 0.1. Merging them would lose the
    /// click, so a change of the button that follows another one waits for the next frame: down in
    /// frame 1, up in frame 2, the second down in frame 3.
    /// </summary>
    [Fact]
    public void A_down_and_an_up_due_in_one_long_frame_still_make_a_whole_press()
    {
        var script = ScriptedInput.Parse("{\"t\":0.1,\"down\":[5,6]}\n{\"t\":0.1,\"up\":[5,6]}\n{\"t\":0.1,\"down\":[7,8]}", "tap.jsonl");
        var seen = Play(script, 4, step: 0.5f);
        Assert.Equal(new[]
        {
            "1:5,6 True [0Began]",
            "2:5,6 False [0Ended]",
            "3:7,8 True [0Began]",
            "4:7,8 True [0Stationary]",
        }, seen);
    }

    [Theory]
    [InlineData("{\"t\":1,\"down\":[1,2]}\n{\"t\":0.5,\"up\":[1,2]}", 2, "t")]
    [InlineData("{\"down\":[1,2]}", 1, "t")]
    [InlineData("{\"t\":-3,\"down\":[1,2]}", 1, "t")]
    [InlineData("{\"t\":\"soon\",\"down\":[1,2]}", 1, "t")]
    [InlineData("{\"t\":1}", 1, "down")]
    [InlineData("{\"t\":1,\"down\":[1]}", 1, "down")]
    [InlineData("{\"t\":1,\"move\":[1,\"x\"]}", 1, "move")]
    [InlineData("{\"t\":1,\"down\":[1,2],\"up\":[1,2]}", 1, "up")]
    [InlineData("{\"t\":1,\"up\":[1,2]}", 1, "up")]
    [InlineData("{\"t\":1,\"down\":[1,2]}\n\n{\"t\":2,\"down\":[1,2]}", 3, "down")]
    [InlineData("\n\n{\"t\":1,\"keys\":[]}", 3, "keys")]
    public void A_bad_line_is_refused_naming_the_file_the_line_and_the_field(string text, int line, string field)
    {
        var e = Assert.Throws<InvalidDataException>(() => ScriptedInput.Parse(text, "bad.jsonl"));
        Assert.Contains($"bad.jsonl, line {line}, field '{field}'", e.Message);
    }

    /// <summary>
    /// These lines cannot be read as an object at all, so the message names the file and line but
    /// no field. An array is valid JSON and is still refused.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"t\":1")]
    // Escapes of half a character, in a name or in a text.
    [InlineData("{\"\\uDFAA\":0}")]
    [InlineData("{\"t\":1,\"\\uD800\":0}")]
    [InlineData("{\"t\":1,\"key\":\"F\\uD800\"}")]
    public void A_line_that_is_not_a_json_object_is_refused(string text)
    {
        var e = Assert.Throws<InvalidDataException>(() => ScriptedInput.Parse(text, "bad.jsonl"));
        Assert.Contains("bad.jsonl, line 1: the line", e.Message);
    }

    /// <summary>
    /// The name itself is judged here: a bad one gives ArgumentException, not the
    /// FileNotFoundException of a well-formed path with no file behind it. A `..` is refused in the
    /// middle of a path as well as at its start.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../secrets.jsonl")]
    [InlineData("scripts/../../x.jsonl")]
    [InlineData("script.json")]
    public void A_script_name_that_is_not_a_plain_jsonl_path_is_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => ScriptedInput.Load(path));
    }

    [Fact]
    public void A_script_file_is_loaded_and_a_missing_one_is_named()
    {
        var dir = Directory.CreateTempSubdirectory("winery-input-");
        try
        {
            var path = Path.Combine(dir.FullName, "tap.jsonl");
            File.WriteAllText(path, "{\"t\": 2.0, \"down\": [640, 360]}\n{\"t\": 2.1, \"up\": [640, 360]}\n");

            Assert.Equal(2, ScriptedInput.Load(path).Count);
            // An absolute path is accepted as long as it ends in `.jsonl`, so this one passes the
            // name check and fails only because the file is absent.
            var missing = Path.Combine(dir.FullName, "none.jsonl");
            var e = Assert.Throws<FileNotFoundException>(() => ScriptedInput.Load(missing));
            Assert.Contains("none.jsonl", e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// At 0.12 the press and both moves are due, so the first runtime sees the button held at (140,
    /// 100). Asking the same script for 0.01 must rewind it and drop that pointer state; otherwise
    /// the old position and held button would leak into the second runtime.
    /// </summary>
    [Fact]
    public void Going_back_to_an_earlier_time_replays_from_the_start()
    {
        var script = ScriptedInput.Parse(PressDragRelease, "drag.jsonl");
        var a = new Runtime();
        script.Submit(a.Input, 0.12);
        a.Step(Step);
        Assert.Equal(new Vector2(140, 100), a.Input.MousePosition);
        Assert.True(a.Input.GetMouseButton(0));

        var b = new Runtime();
        script.Submit(b.Input, 0.01);
        b.Step(Step);
        Assert.Equal(Vector2.Zero, b.Input.MousePosition);
        Assert.False(b.Input.GetMouseButton(0));
        Assert.False(script.Finished);
    }

    /// <summary>
    /// Each axis is scaled on its own by screen size over view size, and the view is 1280 x 720
    /// when the script names none. For a 720 x 1280 view on 1080 x 2340, x is 960 * 1080 / 720 =
    /// 1440 and y is 180 * 2340 / 1280 = 329.0625. That x lies beyond the screen's width and is not
    /// clamped. A blank line may precede the view line, which does not count as an event.
    /// </summary>
    [Theory]
    [InlineData("", 1280, 720, 960f, 180f)]
    [InlineData("", 640, 360, 480f, 90f)]
    [InlineData("", 2560, 1440, 1920f, 360f)]
    [InlineData("{\"view\": [720, 1280]}\n", 1080, 2340, 1440f, 329.0625f)]
    [InlineData("\n{\"view\": [1920, 1080]}\n", 1280, 720, 640f, 120f)]
    public void Positions_are_scaled_from_the_script_view_to_the_screen(string viewLine, int width, int height, float x, float y)
    {
        var script = ScriptedInput.Parse(viewLine + "{\"t\": 0, \"move\": [960, 180]}", "view.jsonl");
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        script.SubmitNext(rt, Step);
        rt.Step(Step);

        Assert.Equal(1, script.Count);
        Assert.Equal(new Vector2(x, y), rt.Input.MousePosition);
    }

    /// <summary>
    /// The script keeps positions in view units and scales them at submission. After the resize to
    /// 800 x 1200, the held point (640, 360) becomes (640 * 800 / 1280, 360 * 1200 / 720) = (400,
    /// 600). The touch therefore reports Moved although no script event was due.
    /// </summary>
    [Fact]
    public void Positions_follow_the_screen_as_it_is_when_submitted_not_when_the_script_was_read()
    {
        var script = ScriptedInput.Parse("{\"t\": 0, \"down\": [640, 360]}\n{\"t\": 0.5, \"up\": [320, 180]}", "resize.jsonl");
        var rt = new Runtime();
        script.SubmitNext(rt, Step);
        rt.Step(Step);
        Assert.Equal(new Vector2(640, 360), rt.Input.MousePosition);

        rt.Screen.Resize(800, 1200);
        script.SubmitNext(rt, Step);
        rt.Step(Step);
        Assert.Equal(new Vector2(400, 600), rt.Input.MousePosition);
        Assert.Equal(TouchPhase.Moved, rt.Input.GetTouch(0).Phase);

        // Runs on until the release at 0.5 has been submitted; its (320, 180) then scales to (200,
        // 300).
        while (!script.Finished)
        {
            script.SubmitNext(rt, Step);
            rt.Step(Step);
        }
        Assert.Equal(new Vector2(200, 300), rt.Input.MousePosition);
    }

    /// <summary>
    /// The tap at (930, 525) is 34 right of and 21 below the button's centre, inside its half size
    /// of 60 x 30. On 640 x 360 both halve: the tap goes to (465, 262.5) and the button to a centre
    /// of (448, 252) with half size 30 x 15. The script and the canvas must scale alike for the
    /// click to land.
    /// </summary>
    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void A_script_for_the_landscape_view_taps_the_same_button_on_a_smaller_or_larger_screen(int width, int height)
    {
        var rt = UiFixture.NewRuntime(width, height);
        var canvas = UiFixture.AddCanvas(rt);
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        (canvas.referenceWidth, canvas.referenceHeight, canvas.matchWidthOrHeight) = (1280f, 720f, 0.5f);
        canvas.SceneObject.AddComponent<UiRaycaster>();
        rt.CreateObject("events").AddComponent<UiEventSystem>();
        // 120 x 60 units around the point 70 % across and 70 % down: (896, 504) of the 1280 x 720 view.
        var rect = UiFixture.AddRect(canvas, "button", new Vector2(0.7f, 0.3f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 60f));
        rect.SceneObject.AddComponent<UiImage>();
        var button = rect.SceneObject.AddComponent<UiButton>();
        int clicks = 0;
        button.Clicked += () => clicks++;

        var script = ScriptedInput.Parse("{\"t\": 0.1, \"down\": [930, 525]}\n{\"t\": 0.2, \"up\": [930, 525]}", "tap.jsonl");
        // Twenty frames reach 0.33 s, past the release at 0.2 that completes the click.
        for (int i = 0; i < 20; i++)
        {
            script.SubmitNext(rt, Step);
            rt.Step(Step);
        }

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The steps add up to 0.05, 0.06, 0.16, 0.17, 0.18 and 0.28. By 0.16 `esc`, `Escape` and F12
    /// are all due, but the first two are the same key, and one key can go down only once a frame.
    /// The repeat waits for the next frame, and F12 waits behind it so that the script's order
    /// holds.
    /// </summary>
    [Fact]
    public void A_key_is_down_in_the_one_frame_it_is_due_and_a_repeat_in_a_long_frame_waits_for_the_next()
    {
        var script = ScriptedInput.Parse("""
            {"t": 0.05, "key": "F3"}
            {"t": 0.1, "key": "esc"}
            {"t": 0.1, "key": "Escape"}
            {"t": 0.1, "key": "F12"}
            {"t": 0.2, "key": "F11"}
            """, "keys.jsonl");
        var rt = new Runtime();
        var seen = new List<string>();
        foreach (float step in new[] { 0.05f, 0.01f, 0.1f, 0.01f, 0.01f, 0.1f })
        {
            script.SubmitNext(rt, step);
            rt.Step(step);
            // Keys are joined in the order of the `Key` enum's values, not the order of pressing,
            // so the expected "Escape+F12" depends on that order.
            seen.Add(string.Join("+", Enum.GetValues<Key>().Where(rt.Input.GetKeyDown)));
        }

        Assert.Equal(new[] { "F3", "", "Escape", "Escape+F12", "", "F11" }, seen);
    }

    /// <summary>
    /// Unlike a repeated key, wheel turns merge: 2 and -0.5 are both due in frame 3 and give 1.5,
    /// and the delta is back at 0 in frame 4. The wheel lines carry no position, so the pointer
    /// stays at (100, 50), doubled to (200, 100) on the 1280 x 720 screen.
    /// </summary>
    [Fact]
    public void Wheel_turns_due_in_one_frame_add_up_where_the_pointer_is()
    {
        var script = ScriptedInput.Parse("""
            {"view": [640, 360]}
            {"t": 0, "move": [100, 50]}
            {"t": 0.05, "wheel": 2}
            {"t": 0.05, "wheel": -0.5}
            """, "wheel.jsonl");
        var rt = new Runtime();
        var seen = new List<(Vector2, float)>();
        for (int i = 0; i < 5; i++)
        {
            script.SubmitNext(rt, Step);
            rt.Step(Step);
            seen.Add((rt.Input.MousePosition, rt.Input.MouseScrollDelta.Y));
        }

        var at = new Vector2(200, 100);
        Assert.Equal(new[] { (at, 0f), (at, 0f), (at, 1.5f), (at, 0f), (at, 0f) }, seen);
        Assert.False(rt.Input.GetMouseButton(0));
    }

    /// <summary>
    /// A view has to come before any other content, stand alone on its line and hold two whole
    /// numbers of at least 1; a second view breaks the same first-line rule. When `view` shares a
    /// line with other fields, the field blamed is the other one, in either order.
    /// </summary>
    [Theory]
    [InlineData("{\"t\":1,\"down\":[1,2]}\n{\"view\":[720,1280]}", 2, "view", "must be on the script's first line, and line 1 comes before it")]
    [InlineData("{\"view\":[720,1280]}\n\n{\"view\":[720,1280]}", 3, "view", "first line")]
    [InlineData("{\"view\":[0,720]}", 1, "view", "whole numbers of pixels from 1")]
    [InlineData("{\"view\":[1280.5,720]}", 1, "view", "whole numbers")]
    [InlineData("{\"view\":[\"1280\",720]}", 1, "view", "whole numbers")]
    [InlineData("{\"view\":[1280]}", 1, "view", "[width, height]")]
    [InlineData("{\"view\":{\"w\":1280,\"h\":720}}", 1, "view", "[width, height]")]
    [InlineData("{\"view\":[1280,720],\"t\":0}", 1, "t", "holds only 'view'")]
    [InlineData("{\"t\":0,\"move\":[1,1],\"view\":[1280,720]}", 1, "t", "holds only 'view'")]
    [InlineData("{\"t\":1,\"key\":\"F5\"}", 1, "key", "'F5' is not a key a script can press (F3, F11, F12, Escape or Esc)")]
    [InlineData("{\"t\":1,\"key\":\"Enter\"}", 1, "key", "is not a key")]
    [InlineData("{\"t\":1,\"key\":3}", 1, "key", "must be a key's name")]
    [InlineData("{\"t\":1,\"wheel\":\"up\"}", 1, "wheel", "number of notches")]
    [InlineData("{\"t\":1,\"wheel\":0}", 1, "wheel", "other than 0")]
    [InlineData("{\"t\":1,\"wheel\":1,\"key\":\"F3\"}", 1, "key", "already has 'wheel'")]
    [InlineData("{\"wheel\":1}", 1, "t", "is missing")]
    public void A_bad_view_wheel_or_key_line_is_refused_saying_what_is_wrong(string text, int line, string field, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => ScriptedInput.Parse(text, "bad.jsonl"));
        Assert.StartsWith($"bad.jsonl, line {line}, field '{field}': ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds 200 moments 0.05 s apart, each with a press or release, a wheel turn and a key, so
    /// that a measured frame has every kind of event to handle. Invariant formatting keeps the
    /// decimal point a dot; a comma from the machine's culture would break the JSON.
    /// </summary>
    [Fact]
    public void Playing_a_script_allocates_nothing_once_started()
    {
        var lines = new System.Text.StringBuilder("{\"view\": [640, 360]}\n");
        for (int i = 0; i < 200; i++)
            lines.Append(FormattableString.Invariant($"{{\"t\": {i * 0.05}, \"{(i % 2 == 0 ? "down" : "up")}\": [{i}, 7]}}\n{{\"t\": {i * 0.05}, \"wheel\": 1}}\n{{\"t\": {i * 0.05}, \"key\": \"F3\"}}\n"));
        var script = ScriptedInput.Parse(lines.ToString(), "long.jsonl");
        var rt = new Runtime();
        var snapshot = new InputSnapshot();
        // Starts playback before measuring, since only the frames after the start have to be free
        // of allocations.
        script.FillNext(snapshot, rt, Step);

        // Each run starts again at 0, which replays the script from its start.
        long allocated = Allocations.Cleanest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The time is the same product that was written into the script, so each pass
                // makes exactly the lines of moment i due.
                script.Fill(snapshot, rt.Screen, i * 0.05);
                rt.Input.Submit(snapshot);
                rt.Input.BeginFrame();
            }
        });
        Assert.Equal(0L, allocated);
        // Confirms that the measured loop delivered events: the F3 of the last moment is down.
        Assert.True(rt.Input.GetKeyDown(Key.F3));
    }
}

/// <summary>
/// Covers `step` lines, which store how long each recorded frame lasted so that a playback can use
/// the same lengths.
/// </summary>
public class RecordedStepTests
{
    /// <summary>
    /// The view and step lines stay out of `Count`, leaving the press and the release. `StepOf`
    /// takes a frame index from 0 and gives null past the last recorded frame, here for index 2. In
    /// this script each step line's `t` is the time its frame ends: 0.02, then 0.02 + 0.01 = 0.03.
    /// </summary>
    [Fact]
    public void Step_lines_give_each_recorded_frame_its_length_and_are_not_events()
    {
        var script = ScriptedInput.Parse("""
            {"view": [640, 360]}
            {"t": 0.02, "step": 0.02}
            {"t": 0.025, "down": [10, 20]}
            {"t": 0.03, "step": 0.01}
            {"t": 0.03, "up": [10, 20]}
            """, "rec.jsonl");
        Assert.Equal(2, script.Count);
        Assert.Equal(2, script.StepCount);
        Assert.Equal(new float?[] { 0.02f, 0.01f, null }, new[] { script.StepOf(0), script.StepOf(1), script.StepOf(2) });
    }

    /// <summary>
    /// A step must be above 0 and no more than 1 second. Step lines share one time order with the
    /// events, so a move at 0.5 after a step at 1 is refused.
    /// </summary>
    [Theory]
    [InlineData("{\"t\": 0, \"step\": 0}", "more than 0")]
    [InlineData("{\"t\": 0, \"step\": 1.5}", "at most 1")]
    [InlineData("{\"t\": 0, \"step\": \"fast\"}", "frame's length")]
    [InlineData("{\"t\": 1, \"step\": 0.1}\n{\"t\": 0.5, \"move\": [1, 1]}", "comes before 1")]
    public void A_bad_step_line_is_refused_saying_why(string text, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => ScriptedInput.Parse(text, "rec.jsonl"));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }
}

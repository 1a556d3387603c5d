using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Input;

namespace Winery.Engine.Tests.Input;

public class ScriptedInputTests
{
    private const float Step = 1f / 60f;

    private const string PressDragRelease = """
        {"t": 0.05, "down": [100, 100]}

        {"t": 0.1, "move": [130, 100]}
        {"t": 0.1, "move": [140, 100]}
        {"t": 0.15, "up": [140, 110]}
        """;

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

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"t\":1")]
    public void A_line_that_is_not_a_json_object_is_refused(string text)
    {
        var e = Assert.Throws<InvalidDataException>(() => ScriptedInput.Parse(text, "bad.jsonl"));
        Assert.Contains("bad.jsonl, line 1: the line", e.Message);
    }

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
            var missing = Path.Combine(dir.FullName, "none.jsonl");
            var e = Assert.Throws<FileNotFoundException>(() => ScriptedInput.Load(missing));
            Assert.Contains("none.jsonl", e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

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
}

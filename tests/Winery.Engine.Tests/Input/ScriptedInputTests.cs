using System.Numerics;
using Winery.Engine;

namespace Winery.Engine.Tests.Input;

public class ScriptedInputTests
{
    private const string PressDragRelease = """
        {"frame":2,"mouse":[100,100],"left":true}

        {"frame":4,"mouse":[130,100],"left":true,"wheel":2}
        {"frame":6}
        {"frame":8,"touches":[[3,10,20],[9,30,40]]}
        """;

    [Fact]
    public void A_script_plays_frame_by_frame_with_states_held_between_lines()
    {
        var rt = new Runtime();
        var script = ScriptedInput.Parse(PressDragRelease, "drag.jsonl");
        var seen = new List<string>();

        for (int i = 0; i < 9; i++)
        {
            script.SubmitNext(rt);
            rt.Step(1f / 60f);
            var input = rt.Input;
            string touches = string.Join(",", input.Touches.Select(t => $"{t.FingerId}{t.Phase}"));
            seen.Add($"{rt.Time.FrameCount}:{input.MousePosition.X} {input.GetMouseButton(0)} {input.MouseScrollDelta.Y} [{touches}]");
        }

        Assert.Equal(4, script.Count);
        Assert.Equal(8, script.LastFrame);
        Assert.Equal(new[]
        {
            "1:0 False 0 []",
            "2:100 True 0 [0Began]",
            "3:100 True 0 [0Stationary]",
            "4:130 True 2 [0Moved]",
            "5:130 True 0 [0Stationary]",
            "6:130 False 0 [0Ended]",
            "7:130 False 0 []",
            "8:130 False 0 [3Began,9Began]",
            "9:130 False 0 [3Stationary,9Stationary]",
        }, seen);
    }

    [Theory]
    [InlineData("{\"frame\":1}\n{\"frame\":1}", 2, "frame")]
    [InlineData("{\"mouse\":[1,2]}", 1, "frame")]
    [InlineData("{\"frame\":-3}", 1, "frame")]
    [InlineData("{\"frame\":1,\"mouse\":[1]}", 1, "mouse")]
    [InlineData("{\"frame\":1,\"left\":1}", 1, "left")]
    [InlineData("{\"frame\":1,\"wheel\":\"up\"}", 1, "wheel")]
    [InlineData("{\"frame\":1,\"touches\":[[1,2,3],[1,4,5]]}", 1, "touches[1]")]
    [InlineData("{\"frame\":1,\"touches\":[[1.5,2,3]]}", 1, "touches[0]")]
    [InlineData("\n\n{\"frame\":1,\"keys\":[]}", 3, "keys")]
    public void A_bad_line_is_refused_naming_the_file_the_line_and_the_field(string text, int line, string field)
    {
        var e = Assert.Throws<InvalidDataException>(() => ScriptedInput.Parse(text, "bad.jsonl"));
        Assert.Contains($"bad.jsonl, line {line}, field '{field}'", e.Message);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"frame\":1")]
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
            File.WriteAllText(path, "{\"frame\":1,\"mouse\":[5,6],\"left\":true}\n{\"frame\":2,\"mouse\":[5,6]}\n");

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
    public void Going_back_to_an_earlier_frame_replays_from_the_start()
    {
        var script = ScriptedInput.Parse(PressDragRelease, "drag.jsonl");
        var a = new Runtime();
        script.Submit(a.Input, 8);
        a.Step(1f / 60f);
        Assert.Equal(2, a.Input.TouchCount);

        var b = new Runtime();
        script.Submit(b.Input, 3);
        b.Step(1f / 60f);
        Assert.Equal(new Vector2(100, 100), b.Input.MousePosition);
        Assert.True(b.Input.GetMouseButton(0));
    }
}

using System.Numerics;
using System.Text.Json;

namespace Winery.Engine;

/// <summary>
/// Input played from a script, for tests and headless runs. One JSON object per line:
/// <code>{"frame":12,"mouse":[640,360],"left":true,"right":false,"middle":false,"wheel":0,"touches":[[1,100,200]]}</code>
/// <c>frame</c> is the runtime's frame number (the first frame is 1) from which the line holds;
/// lines come in rising frame order. Each line is the whole state: what it leaves out is not held
/// (buttons up, no touches, wheel still), except the mouse, which stays where the last line put it.
/// A line's state lasts until the next line; its wheel turns only in its own frame.
/// Blank lines are skipped. Positions are screen pixels, origin top-left, y down.
/// </summary>
public sealed class ScriptedInput
{
    /// <summary>Scripts are small; a larger file is refused rather than read into memory.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly long[] frames;
    private readonly InputSnapshot[] states;
    private readonly InputSnapshot scratch = new();
    private int cursor = -1;
    private long lastFrame = long.MinValue;

    private ScriptedInput(long[] frames, InputSnapshot[] states)
    {
        this.frames = frames;
        this.states = states;
    }

    /// <summary>Number of lines with a state.</summary>
    public int Count => frames.Length;

    /// <summary>The frame of the last line, or 0 for an empty script.</summary>
    public long LastFrame => frames.Length == 0 ? 0 : frames[^1];

    /// <summary>
    /// Reads a script file. The name must end in ".jsonl" and may not climb out of its folder
    /// (no ".." part); the file must exist and be at most <see cref="MaxFileBytes"/>.
    /// </summary>
    public static ScriptedInput Load(string path)
    {
        CheckPath(path);
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"Input script '{path}' does not exist.", path);
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"Input script '{path}' is {info.Length} bytes; the most is {MaxFileBytes}.");
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Reads a script from text; <paramref name="sourceName"/> names it in errors.</summary>
    public static ScriptedInput Parse(string text, string sourceName)
    {
        var frames = new List<long>();
        var states = new List<InputSnapshot>();
        var mouse = Vector2.Zero;
        using var reader = new StringReader(text);
        int lineNumber = 0;
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            var where = new Where(sourceName, lineNumber);
            var state = new InputSnapshot { MousePosition = mouse };
            long frame = ParseLine(line, where, state);
            if (frames.Count > 0 && frame <= frames[^1])
                throw where.Error("frame", $"{frame} does not come after frame {frames[^1]} of an earlier line");
            mouse = state.MousePosition;
            frames.Add(frame);
            states.Add(state);
        }
        return new ScriptedInput(frames.ToArray(), states.ToArray());
    }

    /// <summary>Hands the state for <paramref name="frame"/> to <paramref name="input"/>; before the first line, nothing.</summary>
    public void Submit(InputSystem input, long frame)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (frame < lastFrame) cursor = -1;
        lastFrame = frame;
        while (cursor + 1 < frames.Length && frames[cursor + 1] <= frame) cursor++;
        if (cursor < 0) return;
        scratch.CopyFrom(states[cursor]);
        if (frames[cursor] != frame) scratch.WheelDelta = 0f;
        input.Submit(scratch);
    }

    /// <summary>Submits the state of the frame <paramref name="runtime"/> is about to step; call it before each step.</summary>
    public void SubmitNext(Runtime runtime) => Submit(runtime.Input, runtime.Time.FrameCount + 1);

    private static void CheckPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("An input script needs a file name.", nameof(path));
        if (path.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || path.Contains('\0'))
            throw new ArgumentException($"Input script name '{path}' has characters a file name cannot have.", nameof(path));
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") throw new ArgumentException($"Input script name '{path}' may not contain '..'.", nameof(path));
        if (!path.EndsWith(".jsonl", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"Input script '{path}' must be a .jsonl file.", nameof(path));
    }

    private static long ParseLine(string line, Where where, InputSnapshot state)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            throw where.Error(null, $"is not JSON ({e.Message})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw where.Error(null, "must be a JSON object");
            long? frame = null;
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                switch (property.Name)
                {
                    case "frame":
                        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long f) || f < 0)
                            throw where.Error("frame", "must be a whole number, 0 or more");
                        frame = f;
                        break;
                    case "mouse":
                        state.MousePosition = ReadPoint(value, where, "mouse", 0);
                        break;
                    case "left":
                        state.LeftButton = ReadBool(value, where, "left");
                        break;
                    case "right":
                        state.RightButton = ReadBool(value, where, "right");
                        break;
                    case "middle":
                        state.MiddleButton = ReadBool(value, where, "middle");
                        break;
                    case "wheel":
                        state.WheelDelta = ReadNumber(value, where, "wheel");
                        break;
                    case "touches":
                        ReadTouches(value, where, state);
                        break;
                    default:
                        throw where.Error(property.Name, "is not a field of an input line (frame, mouse, left, right, middle, wheel, touches)");
                }
            }
            return frame ?? throw where.Error("frame", "is missing");
        }
    }

    private static void ReadTouches(JsonElement value, Where where, InputSnapshot state)
    {
        if (value.ValueKind != JsonValueKind.Array) throw where.Error("touches", "must be a list of [id, x, y]");
        int index = 0;
        foreach (var touch in value.EnumerateArray())
        {
            string field = $"touches[{index}]";
            if (touch.ValueKind != JsonValueKind.Array || touch.GetArrayLength() != 3)
                throw where.Error(field, "must be [id, x, y]");
            var id = touch[0];
            if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int fingerId) || fingerId < 0)
                throw where.Error(field, "id must be a whole number, 0 or more");
            for (int i = 0; i < state.Touches.Count; i++)
                if (state.Touches[i].Id == fingerId) throw where.Error(field, $"id {fingerId} is already on the line");
            state.AddTouch(fingerId, ReadPoint(touch, where, field, 1));
            index++;
        }
    }

    private static Vector2 ReadPoint(JsonElement value, Where where, string field, int start)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != start + 2)
            throw where.Error(field, start == 0 ? "must be [x, y]" : "must be [id, x, y]");
        return new Vector2(ReadNumber(value[start], where, field), ReadNumber(value[start + 1], where, field));
    }

    private static float ReadNumber(JsonElement value, Where where, string field)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float f) || !float.IsFinite(f))
            throw where.Error(field, "must be a finite number");
        return f;
    }

    private static bool ReadBool(JsonElement value, Where where, string field) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw where.Error(field, "must be true or false"),
    };

    private readonly record struct Where(string Source, int Line)
    {
        public InvalidDataException Error(string? field, string problem) =>
            new(field is null ? $"{Source}, line {Line}: the line {problem}." : $"{Source}, line {Line}, field '{field}': {problem}.");
    }
}

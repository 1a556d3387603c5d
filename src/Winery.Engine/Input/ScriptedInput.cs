using System.Numerics;
using System.Text.Json;
using Winery.Engine.Core;

namespace Winery.Engine.Input;

/// <summary>
/// Input played from a script, for tests, demos and headless runs: one finger (the mouse's left
/// button, finger 0) going down, moving and coming up. One JSON object per line:
/// <code>
/// {"t": 2.0, "down": [640, 360]}
/// {"t": 2.05, "move": [700, 360]}
/// {"t": 2.1, "up": [700, 360]}
/// </code>
/// <c>t</c> is the time in seconds since the run began (the runtime's unscaled time) from which
/// the event holds, in non-decreasing order; positions are screen pixels, origin top-left, y down.
/// A frame takes every event that is due by its time, but at most one press or release: a down
/// and an up due in the same frame go to two frames, so no tap is lost to a long step.
/// Blank lines are skipped.
/// </summary>
public sealed class ScriptedInput
{
    /// <summary>Scripts are small; a larger file is refused rather than read into memory.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    // Steps of 1/60 s add up to a hair under round times; an event at 2.0 belongs to the frame at "2.0".
    private const double DueTolerance = 1e-6;

    private readonly ScriptEvent[] events;
    private readonly InputSnapshot scratch = new();
    private int next;
    private bool held;
    private Vector2 position;
    private double lastTime = double.NegativeInfinity;

    private ScriptedInput(ScriptEvent[] events)
    {
        this.events = events;
    }

    /// <summary>Number of events.</summary>
    public int Count => events.Length;

    /// <summary>The time of the last event, or 0 for an empty script.</summary>
    public double LastTime => events.Length == 0 ? 0 : events[^1].Time;

    /// <summary>Whether every event has been handed on.</summary>
    public bool Finished => next >= events.Length;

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
        var events = new List<ScriptEvent>();
        bool down = false;
        int downLine = 0;
        using var reader = new StringReader(text);
        int lineNumber = 0;
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            var where = new Where(sourceName, lineNumber);
            var e = ParseLine(line, where);
            if (events.Count > 0 && e.Time < events[^1].Time)
                throw where.Error("t", $"{e.Time} comes before {events[^1].Time} of an earlier line");
            if (e.Kind == EventKind.Down && down) throw where.Error("down", $"the finger is already down since line {downLine}");
            if (e.Kind == EventKind.Up && !down) throw where.Error("up", "the finger is not down");
            if (e.Kind != EventKind.Move)
            {
                down = e.Kind == EventKind.Down;
                downLine = lineNumber;
            }
            events.Add(e);
        }
        return new ScriptedInput(events.ToArray());
    }

    /// <summary>
    /// Hands <paramref name="input"/> the state for the frame that reaches <paramref name="time"/>
    /// (seconds since the run began). Going back to an earlier time replays from the start.
    /// </summary>
    public void Submit(InputSystem input, double time)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (time < lastTime) Rewind();
        lastTime = time;
        bool pressChanged = false;
        while (next < events.Length && events[next].Time <= time + DueTolerance)
        {
            var e = events[next];
            bool press = e.Kind != EventKind.Move;
            if (press && pressChanged) break;
            position = e.Position;
            if (press)
            {
                held = e.Kind == EventKind.Down;
                pressChanged = true;
            }
            next++;
        }
        scratch.Clear();
        scratch.MousePosition = position;
        scratch.LeftButton = held;
        input.Submit(scratch);
    }

    /// <summary>Submits the state of the frame <paramref name="runtime"/> is about to step by <paramref name="unscaledDeltaTime"/>; call it before each step.</summary>
    public void SubmitNext(Runtime runtime, float unscaledDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Submit(runtime.Input, runtime.Time.UnscaledTimeAsDouble + unscaledDeltaTime);
    }

    private void Rewind()
    {
        next = 0;
        held = false;
        position = Vector2.Zero;
    }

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

    private static ScriptEvent ParseLine(string line, Where where)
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
            double? time = null;
            EventKind? kind = null;
            string kindField = "";
            var at = Vector2.Zero;
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                switch (property.Name)
                {
                    case "t":
                        if (time is not null) throw where.Error("t", "is given twice");
                        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double t) || !double.IsFinite(t) || t < 0)
                            throw where.Error("t", "must be a number of seconds, 0 or more");
                        time = t;
                        break;
                    case "down":
                    case "up":
                    case "move":
                        if (kind is not null) throw where.Error(property.Name, $"a line holds one event, and it already has '{kindField}'");
                        kind = property.Name switch { "down" => EventKind.Down, "up" => EventKind.Up, _ => EventKind.Move };
                        kindField = property.Name;
                        at = ReadPoint(value, where, property.Name);
                        break;
                    default:
                        throw where.Error(property.Name, "is not a field of an input line (t, down, up, move)");
                }
            }
            if (time is null) throw where.Error("t", "is missing");
            if (kind is null) throw where.Error("down", "is missing: a line needs one of down, up or move");
            return new ScriptEvent(time.Value, kind.Value, at);
        }
    }

    private static Vector2 ReadPoint(JsonElement value, Where where, string field)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2) throw where.Error(field, "must be [x, y]");
        return new Vector2(ReadNumber(value[0], where, field), ReadNumber(value[1], where, field));
    }

    private static float ReadNumber(JsonElement value, Where where, string field)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float f) || !float.IsFinite(f))
            throw where.Error(field, "must be [x, y] of finite numbers");
        return f;
    }

    private enum EventKind
    {
        Down,
        Move,
        Up,
    }

    private readonly record struct ScriptEvent(double Time, EventKind Kind, Vector2 Position);

    private readonly record struct Where(string Source, int Line)
    {
        public InvalidDataException Error(string? field, string problem) =>
            new(field is null ? $"{Source}, line {Line}: the line {problem}." : $"{Source}, line {Line}, field '{field}': {problem}.");
    }
}

using System.Numerics;
using System.Text.Json;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Platform;

namespace Winery.Engine.Input;

/// <summary>
/// Input played from a script, for tests, demos and headless runs: one finger (the mouse's left
/// button, finger 0) going down, moving and coming up, the wheel, and the keys of <see cref="Key"/>.
/// One JSON object per line:
/// <code>
/// {"view": [1280, 720]}
/// {"t": 2.0, "down": [640, 360]}
/// {"t": 2.05, "move": [700, 360]}
/// {"t": 2.1, "up": [700, 360]}
/// {"t": 3.0, "wheel": 2}
/// {"t": 4.0, "key": "Esc"}
/// </code>
/// The optional first line names the view the positions were taken in (1280 × 720 without it);
/// each position is scaled to the screen the input goes to as it is handed on, so one script
/// taps the same places on any screen of the view's shape, and follows a screen that changes
/// size. <c>t</c> is the time in seconds since the run began (the runtime's unscaled time) from
/// which the event holds, in non-decreasing order; positions are pixels of the view, origin
/// top-left, y down. <c>wheel</c> turns the mouse wheel by that many notches where the pointer
/// is (positive away from the user, which zooms in); <c>key</c> presses one of F3, F11, F12 and
/// Escape (or Esc).
/// A frame takes every event that is due by its time, but at most one press or release and one
/// press of each key: a down and an up due in the same frame go to two frames, so no tap is lost
/// to a long step. Blank lines are skipped.
/// <para>
/// A recorded session also says how long each of its frames was, one <c>step</c> line per frame
/// in the order they were played (<c>{"t": 2.016667, "step": 0.016667}</c>, <c>t</c> being the
/// time the frame reached, for the reader): a host that plays the script steps its frames by
/// <see cref="StepOf"/> while there are steps, so the replay meets every event in the frame that
/// met it when it was recorded.
/// </para>
/// </summary>
public sealed class ScriptedInput
{
    /// <summary>Scripts are small; a larger file is refused rather than read into memory.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The view of a script without a view line: the landscape window the first scripts were written in.</summary>
    public const int DefaultViewWidth = 1280;

    public const int DefaultViewHeight = 720;

    // Steps of 1/60 s add up to a hair under round times; an event at 2.0 belongs to the frame at "2.0".
    private const double DueTolerance = 1e-6;

    // JsonDocument's default; a line of events never comes near it.
    private const int MaxLineDepth = 64;

    // Step lines are a recording's; a hand-written line is told of the fields people write.
    private const string Fields = "t, down, up, move, wheel, key; view on the first line";

    /// <summary>The longest frame a recording can hold: a host never steps more than this at once.</summary>
    public const float MaxStepSeconds = 1f;
    private const string KeyNames = "F3, F11, F12, Escape or Esc";

    private readonly ScriptEvent[] events;
    private readonly float[] steps;
    private readonly InputSnapshot scratch = new();
    private int next;
    private bool held;
    private Vector2 position;
    private double lastTime = double.NegativeInfinity;

    private ScriptedInput(ScriptEvent[] events, float[] steps, int viewWidth, int viewHeight)
    {
        this.events = events;
        this.steps = steps;
        ViewWidth = viewWidth;
        ViewHeight = viewHeight;
    }

    /// <summary>Number of events (the view line is not one).</summary>
    public int Count => events.Length;

    /// <summary>Width in pixels of the view the script's positions are in.</summary>
    public int ViewWidth { get; }

    /// <summary>Height in pixels of the view the script's positions are in.</summary>
    public int ViewHeight { get; }

    /// <summary>The time of the last event, or 0 for an empty script.</summary>
    public double LastTime => events.Length == 0 ? 0 : events[^1].Time;

    /// <summary>Whether every event has been handed on.</summary>
    public bool Finished => next >= events.Length;

    /// <summary>Frames whose length the script gives (its <c>step</c> lines); 0 for a script written by hand.</summary>
    public int StepCount => steps.Length;

    /// <summary>The length in seconds of frame <paramref name="frame"/> (from 0) as recorded, or null past the recorded frames.</summary>
    public float? StepOf(int frame) => frame >= 0 && frame < steps.Length ? steps[frame] : null;

    /// <summary>
    /// Reads a script file. The name must end in ".jsonl" and may not climb out of its folder
    /// (no ".." part); the file must exist, be a regular file (not a device, FIFO or folder, after
    /// links are followed) and be at most <see cref="MaxFileBytes"/>.
    /// </summary>
    public static ScriptedInput Load(string path)
    {
        CheckPath(path);
        string text;
        try
        {
            text = BoundedFile.ReadAllText(path, (int)MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FileNotFoundException($"Input script '{path}' does not exist.", path, e);
        }
        catch (FileRefusedException e)
        {
            throw new InvalidDataException($"Input script '{path}' {e.Problem}.", e);
        }
        return Parse(text, path);
    }

    /// <summary>Reads a script from text; <paramref name="sourceName"/> names it in errors.</summary>
    public static ScriptedInput Parse(string text, string sourceName)
    {
        var events = new List<ScriptEvent>();
        var steps = new List<float>();
        double lastTime = 0;
        int viewWidth = DefaultViewWidth, viewHeight = DefaultViewHeight;
        bool down = false;
        int downLine = 0, firstLine = 0;
        using var reader = new StringReader(text);
        int lineNumber = 0;
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            var where = new Where(sourceName, lineNumber);
            bool first = firstLine == 0;
            if (first) firstLine = lineNumber;
            var e = ParseLine(line, where, out var view);
            if (view is { } size)
            {
                if (!first) throw where.Error("view", $"must be on the script's first line, and line {firstLine} comes before it");
                (viewWidth, viewHeight) = size;
                continue;
            }
            if (events.Count + steps.Count > 0 && e.Time < lastTime)
                throw where.Error("t", $"{e.Time} comes before {lastTime} of an earlier line");
            lastTime = e.Time;
            if (e.Kind == EventKind.Step)
            {
                steps.Add(e.Wheel);
                continue;
            }
            if (e.Kind == EventKind.Down && down) throw where.Error("down", $"the finger is already down since line {downLine}");
            if (e.Kind == EventKind.Up && !down) throw where.Error("up", "the finger is not down");
            if (e.Kind is EventKind.Down or EventKind.Up)
            {
                down = e.Kind == EventKind.Down;
                downLine = lineNumber;
            }
            events.Add(e);
        }
        return new ScriptedInput(events.ToArray(), steps.ToArray(), viewWidth, viewHeight);
    }

    /// <summary>
    /// Writes into <paramref name="snapshot"/> the state for the frame that reaches
    /// <paramref name="time"/> (seconds since the run began), its positions scaled from the
    /// script's view to <paramref name="screen"/>. Going back to an earlier time replays from the start.
    /// </summary>
    public void Fill(InputSnapshot snapshot, Screen screen, double time)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        ArgumentNullException.ThrowIfNull(screen);
        if (time < lastTime) Rewind();
        lastTime = time;
        snapshot.Clear();
        bool pressChanged = false;
        while (next < events.Length && events[next].Time <= time + DueTolerance && Take(events[next], snapshot, ref pressChanged)) next++;
        snapshot.MousePosition = new Vector2(position.X * screen.Width / ViewWidth, position.Y * screen.Height / ViewHeight);
        snapshot.LeftButton = held;
    }

    /// <summary>Applies one due event to this frame; false when it has to wait for the next frame.</summary>
    private bool Take(in ScriptEvent e, InputSnapshot snapshot, ref bool pressChanged)
    {
        switch (e.Kind)
        {
            case EventKind.Down:
            case EventKind.Up:
                if (pressChanged) return false;
                position = e.Position;
                held = e.Kind == EventKind.Down;
                pressChanged = true;
                return true;
            case EventKind.Move:
                position = e.Position;
                return true;
            case EventKind.Wheel:
                snapshot.WheelDelta += e.Wheel;
                return true;
            default:
                // A second press of the same key in one frame would read as one.
                if (snapshot.IsKeyPressed(e.Key)) return false;
                snapshot.PressKey(e.Key);
                return true;
        }
    }

    /// <summary>Fills <paramref name="snapshot"/> for the frame <paramref name="runtime"/> is about to step by <paramref name="unscaledDeltaTime"/>, scaled to its screen.</summary>
    public void FillNext(InputSnapshot snapshot, Runtime runtime, float unscaledDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Fill(snapshot, runtime.Screen, runtime.Time.UnscaledTimeAsDouble + unscaledDeltaTime);
    }

    /// <summary>
    /// Hands <paramref name="input"/> the state for the frame that reaches <paramref name="time"/>
    /// (seconds since the run began), scaled to the screen of the input's runtime as it is now.
    /// Going back to an earlier time replays from the start.
    /// </summary>
    public void Submit(InputSystem input, double time)
    {
        ArgumentNullException.ThrowIfNull(input);
        Fill(scratch, input.Screen, time);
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

    // The messages go to the player as they are: no parameter names tacked on.
    private static void CheckPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("An input script needs a file name.");
        if (path.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || path.Contains('\0'))
            throw new ArgumentException($"Input script name '{path}' has characters a file name cannot have.");
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") throw new ArgumentException($"Input script name '{path}' may not contain '..'.");
        if (!path.EndsWith(".jsonl", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"Input script '{path}' must be a .jsonl file.");
    }

    /// <summary>One line: an event, or (with <paramref name="view"/> set) the view line.</summary>
    private static ScriptEvent ParseLine(string line, Where where, out (int Width, int Height)? view)
    {
        view = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            throw where.Error(null, $"is not JSON: {JsonFault(line, e)}");
        }
        catch (ArgumentException)
        {
            // Text handed in as a string can hold half a character unescaped; a file's cannot, its decoding replaces it.
            throw where.Error(null, "holds half a character (a lone surrogate)");
        }
        using (doc)
        {
            try
            {
                return ReadEvent(doc.RootElement, where, out view);
            }
            catch (InvalidOperationException)
            {
                // The reader checks a name's or a text's escapes only when it is read, and says so
                // with an exception of its own kind: a problem of this line like any other.
                throw where.Error(null, "holds text that is not valid UTF-8, or an escape of half a character (\\uD800 to \\uDFFF alone)");
            }
        }
    }

    // The reader's own message speaks of its internals (positions from 0, "isFinalBlock"); this
    // says where the line goes wrong in the words of someone who wrote it.
    private static string JsonFault(string line, JsonException e)
    {
        long at = e.BytePositionInLine ?? long.MaxValue;
        int column = 0, depth = 0;
        long bytes = 0;
        bool inText = false, escaped = false;
        while (column < line.Length && bytes < at)
        {
            char c = line[column];
            if (inText)
            {
                if (escaped) escaped = false;
                else if (c == '\\') escaped = true;
                else if (c == '"') inText = false;
            }
            else if (c == '"') inText = true;
            else if (c is '[' or '{') depth++;
            else if (c is ']' or '}') depth--;
            bytes += char.IsHighSurrogate(c) ? 4 : c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
            column += char.IsHighSurrogate(c) && column + 1 < line.Length ? 2 : 1;
        }
        if (line.AsSpan(column).IsWhiteSpace()) return "it ends before its JSON is complete";
        char found = line[column];
        if (found is '[' or '{' && depth >= MaxLineDepth) return $"it nests deeper than {MaxLineDepth} levels at column {column + 1}";
        return $"unexpected '{MessageText.Shown(found.ToString())}' at column {column + 1}";
    }

    private static ScriptEvent ReadEvent(JsonElement root, Where where, out (int Width, int Height)? view)
    {
        view = null;
        if (root.ValueKind != JsonValueKind.Object) throw where.Error(null, "must be a JSON object");
        double? time = null;
        EventKind? kind = null;
        string kindField = "";
        var at = Vector2.Zero;
        float wheel = 0f;
        var key = Key.Escape;
        string? otherField = null;
        foreach (var property in root.EnumerateObject())
        {
            var value = property.Value;
            if (property.Name != "view") otherField ??= property.Name;
            switch (property.Name)
            {
                case "view":
                    if (view is not null) throw where.Error("view", "is given twice");
                    view = ReadView(value, where);
                    break;
                case "t":
                    if (time is not null) throw where.Error("t", "is given twice");
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double t) || !double.IsFinite(t) || t < 0)
                        throw where.Error("t", "must be a number of seconds, 0 or more");
                    time = t;
                    break;
                case "down":
                case "up":
                case "move":
                case "wheel":
                case "key":
                case "step":
                    if (kind is not null) throw where.Error(property.Name, $"a line holds one event, and it already has '{kindField}'");
                    kind = property.Name switch
                    {
                        "down" => EventKind.Down,
                        "up" => EventKind.Up,
                        "move" => EventKind.Move,
                        "wheel" => EventKind.Wheel,
                        "step" => EventKind.Step,
                        _ => EventKind.Key,
                    };
                    kindField = property.Name;
                    if (kind == EventKind.Wheel) wheel = ReadWheel(value, where);
                    else if (kind == EventKind.Step) wheel = ReadStep(value, where);
                    else if (kind == EventKind.Key) key = ReadKey(value, where);
                    else at = ReadPoint(value, where, property.Name);
                    break;
                default:
                    throw where.Error(property.Name, $"is not a field of an input line ({Fields})");
            }
        }
        if (view is not null)
        {
            if (otherField is not null) throw where.Error(otherField, "cannot share the view line, which holds only 'view'");
            return default;
        }
        if (time is null) throw where.Error("t", "is missing");
        if (kind is null) throw where.Error("down", "is missing: a line needs one of down, up, move, wheel, key or step");
        return new ScriptEvent(time.Value, kind.Value, at, wheel, key);
    }

    private static (int Width, int Height) ReadView(JsonElement value, Where where)
    {
        const string Shape = "must be [width, height], whole numbers of pixels from 1";
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2) throw where.Error("view", Shape);
        int width = 0, height = 0;
        if (value[0].ValueKind != JsonValueKind.Number || value[1].ValueKind != JsonValueKind.Number
            || !value[0].TryGetInt32(out width) || !value[1].TryGetInt32(out height) || width < 1 || height < 1)
            throw where.Error("view", Shape);
        return (width, height);
    }

    private static float ReadWheel(JsonElement value, Where where)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float notches) || !float.IsFinite(notches) || notches == 0f)
            throw where.Error("wheel", "must be a number of notches other than 0 (positive zooms in)");
        return notches;
    }

    private static float ReadStep(JsonElement value, Where where)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float seconds) || !float.IsFinite(seconds) || seconds <= 0f || seconds > MaxStepSeconds)
            throw where.Error("step", $"must be a frame's length in seconds, more than 0 and at most {MaxStepSeconds}");
        return seconds;
    }

    private static Key ReadKey(JsonElement value, Where where)
    {
        string? name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (name is null) throw where.Error("key", $"must be a key's name ({KeyNames})");
        if (name.Equals("Escape", StringComparison.OrdinalIgnoreCase) || name.Equals("Esc", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        if (name.Equals("F3", StringComparison.OrdinalIgnoreCase)) return Key.F3;
        if (name.Equals("F11", StringComparison.OrdinalIgnoreCase)) return Key.F11;
        if (name.Equals("F12", StringComparison.OrdinalIgnoreCase)) return Key.F12;
        throw where.Error("key", $"'{MessageText.Shown(name)}' is not a key a script can press ({KeyNames})");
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
        Wheel,
        Key,
        Step,
    }

    // A step line's length travels in Wheel: the two never share a line.
    private readonly record struct ScriptEvent(double Time, EventKind Kind, Vector2 Position, float Wheel, Key Key);

    private readonly record struct Where(string Source, int Line)
    {
        // A field's name comes from the file, and may hold anything a JSON text can.
        public InvalidDataException Error(string? field, string problem) =>
            new(field is null ? $"{Source}, line {Line}: the line {problem}." : $"{Source}, line {Line}, field '{MessageText.Shown(field)}': {problem}.");
    }
}

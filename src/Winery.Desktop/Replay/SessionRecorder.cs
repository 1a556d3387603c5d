using System.Globalization;
using System.Numerics;
using System.Text;
using Winery.Engine.Input;
using Winery.Engine.Cameras;

namespace Winery.Desktop.Replay;

/// <summary>
/// Writes a session as an input script that replays it exactly (<c>--record</c>). What the runtime
/// sees of the input is the snapshot it is handed each frame, so that is what is written: the
/// changes since the last frame's snapshot (a move, a press or a release, the wheel, each key
/// pressed), stamped halfway through the frame they belong to, then the frame's own length as a
/// <c>step</c> line. Played back, each event falls due in exactly the frame it was recorded in and
/// each frame is stepped by the same seconds, so the same seed and scene give the same game,
/// whatever drew the frames or fed the mouse (a hand, xdotool, another script).
/// </summary>
/// <remarks>
/// Positions are written in the pixels of the view the session started in (the script's first
/// line), so a recording still taps the same places on another screen; the game itself is only
/// the same on a screen of the recorded size. A frame is one short line or a few; nothing is
/// allocated per frame.
/// </remarks>
internal sealed class SessionRecorder : IDisposable
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private readonly StreamWriter writer;
    private readonly char[] line = new char[160];
    private readonly int viewWidth;
    private readonly int viewHeight;
    private Vector2 position;
    private bool held;
    private bool disposed;

    private SessionRecorder(StreamWriter writer, int viewWidth, int viewHeight)
    {
        this.writer = writer;
        this.viewWidth = viewWidth;
        this.viewHeight = viewHeight;
        writer.Write("{\"view\": [");
        writer.Write(viewWidth.ToString(CultureInfo.InvariantCulture));
        writer.Write(", ");
        writer.Write(viewHeight.ToString(CultureInfo.InvariantCulture));
        writer.Write("]}\n");
    }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Records into <paramref name="stream"/> (and closes it) a session that starts on a screen of <paramref name="viewWidth"/> × <paramref name="viewHeight"/>.</summary>
    public static SessionRecorder Create(Stream stream, int viewWidth, int viewHeight) =>
        new(new StreamWriter(stream, new UTF8Encoding(false), 1 << 12), viewWidth, viewHeight);

    /// <summary>
    /// Records one frame: <paramref name="snapshot"/> as it is about to be submitted for a step of
    /// <paramref name="step"/> seconds from <paramref name="startTime"/> (the runtime's unscaled
    /// time before the step), its positions in pixels of <paramref name="screen"/>.
    /// </summary>
    public void Frame(InputSnapshot snapshot, Screen screen, double startTime, float step)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        ArgumentNullException.ThrowIfNull(screen);
        if (disposed) return;
        // Halfway: a replay takes an event in the first frame whose end it is due by, and the
        // frame before ended half a step earlier, far more than the rounding of six decimals.
        double at = startTime + step * 0.5;
        var now = new Vector2(snapshot.MousePosition.X * viewWidth / screen.Width, snapshot.MousePosition.Y * viewHeight / screen.Height);
        if (snapshot.LeftButton != held)
        {
            held = snapshot.LeftButton;
            position = now;
            WritePoint(at, held ? "down" : "up", now);
        }
        else if (now != position)
        {
            position = now;
            WritePoint(at, "move", now);
        }
        if (snapshot.WheelDelta != 0f)
        {
            int n = Start(at, "wheel");
            n += Number(snapshot.WheelDelta, n);
            End(n);
        }
        foreach (var key in Keys)
        {
            if (!snapshot.IsKeyPressed(key)) continue;
            int n = Start(at, "key");
            n += Text("\"", n);
            n += Text(KeyName(key), n);
            n += Text("\"", n);
            End(n);
        }
        int s = Start(startTime + step, "step");
        s += Number(step, s);
        End(s);
        Frames++;
    }

    /// <summary>The name a script gives the key (the one <see cref="ScriptedInput"/> reads back).</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Escape",
        Key.F3 => "F3",
        Key.F11 => "F11",
        _ => "F12",
    };

    private void WritePoint(double at, string field, Vector2 p)
    {
        int n = Start(at, field);
        n += Text("[", n);
        n += Number(p.X, n);
        n += Text(", ", n);
        n += Number(p.Y, n);
        n += Text("]", n);
        End(n);
    }

    private int Start(double at, string field)
    {
        int n = Text("{\"t\": ", 0);
        n += Micros(at, n);
        n += Text(", \"", n);
        n += Text(field, n);
        n += Text("\": ", n);
        return n;
    }

    // Six decimals, trailing zeros dropped, written as whole numbers: custom formats allocate.
    private int Micros(double seconds, int at)
    {
        long micros = (long)Math.Round(seconds * 1e6, MidpointRounding.AwayFromZero);
        (micros / 1_000_000).TryFormat(line.AsSpan(at), out int n, default, CultureInfo.InvariantCulture);
        long fraction = micros % 1_000_000;
        if (fraction == 0) return n;
        line[at + n++] = '.';
        fraction.TryFormat(line.AsSpan(at + n), out int digits, "D6", CultureInfo.InvariantCulture);
        n += digits;
        while (line[at + n - 1] == '0') n--;
        return n;
    }

    // The shortest text that reads back as the same float: a replay steps the very same seconds.
    private int Number(float value, int at)
    {
        value.TryFormat(line.AsSpan(at), out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    private int Text(string text, int at)
    {
        text.AsSpan().CopyTo(line.AsSpan(at));
        return text.Length;
    }

    private void End(int n)
    {
        line[n++] = '}';
        line[n++] = '\n';
        writer.Write(line.AsSpan(0, n));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        writer.Dispose();
    }
}

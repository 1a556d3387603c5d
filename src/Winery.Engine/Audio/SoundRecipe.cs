using System.Globalization;
using System.Text.Json;

namespace Winery.Engine.Audio;

/// <summary>
/// A sound described by a few numbers instead of a sound file: tracks of notes on a beat grid,
/// each note a tone of one waveform (or filtered noise) shaped by an envelope. The file format:
/// <code>
/// {
///   "bpm": 120,          beats per minute (default 60, so a beat is a second)
///   "gain": 0.8,         overall volume (default 1)
///   "loop": true,        the clip is exactly the pattern's length and tails wrap to its start
///   "tracks": [ {
///     "waveform": "square",   sine | square | triangle | saw | noise
///     "volume": 0.5,          (default 1)
///     "step": 0.5,            beats per pattern entry
///     "gate": 0.9,            part of a step a note is held (default 1), then it is released
///     "slide": 2,             frequency ratio reached at the end of the hold (default 1)
///     "envelope": { "attack": 0.01, "decay": 0.1, "sustain": 0.6, "release": 0.2 },  seconds; sustain a level
///     "pattern": [ "C4", "-", "E4", 440 ]   note names, Hz, or "-" for a rest
///   } ]
/// }
/// </code>
/// For noise the note's frequency is the cut-off of its low-pass filter, so a slide sweeps it.
/// </summary>
internal sealed class SoundRecipe
{
    public const int SampleRate = 44100;

    /// <summary>Longest clip a recipe may make, so a typo cannot eat the memory.</summary>
    public const float MaxSeconds = 60f;

    private static readonly string[] Waveforms = { "sine", "square", "triangle", "saw", "noise" };
    private static readonly string[] TopFields = { "bpm", "gain", "loop", "tracks" };
    private static readonly string[] TrackFields = { "waveform", "volume", "step", "gate", "slide", "envelope", "pattern" };
    private static readonly string[] EnvelopeFields = { "attack", "decay", "sustain", "release" };

    private readonly string label;

    private SoundRecipe(string label) => this.label = label;

    public float Bpm { get; private set; } = 60f;

    public float Gain { get; private set; } = 1f;

    public bool Loop { get; private set; }

    public SoundTrack[] Tracks { get; private set; } = Array.Empty<SoundTrack>();

    /// <summary>Sound names are plain names: letters, digits, '-' and '_', never a path.</summary>
    public static bool IsValidName(string name)
    {
        if (name.Length == 0 || name.Length > 100) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    /// <summary>Reads and checks a recipe; <paramref name="label"/> names the file in errors.</summary>
    public static SoundRecipe Parse(string json, string label)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            string at = e.LineNumber is long line ? $" at line {line + 1}" : "";
            throw new SoundRecipeException($"{label}: not valid JSON{at}: {e.Message}", e);
        }
        using (doc)
        {
            var recipe = new SoundRecipe(label);
            recipe.Read(doc.RootElement);
            return recipe;
        }
    }

    public AudioClip Synthesize(string name) => SoundSynthesizer.Synthesize(this, name);

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Error("(top)", "a sound recipe is an object { \"tracks\": [ ... ] }");
        CheckFields(root, TopFields, "");
        if (root.TryGetProperty("bpm", out var bpm)) Bpm = Number(bpm, "bpm", 1f, 1000f);
        if (root.TryGetProperty("gain", out var gain)) Gain = Number(gain, "gain", 0f, 4f);
        if (root.TryGetProperty("loop", out var loop)) Loop = Bool(loop, "loop");
        if (!root.TryGetProperty("tracks", out var tracks)) throw Error("tracks", "missing; a recipe has at least one track");
        if (tracks.ValueKind != JsonValueKind.Array || tracks.GetArrayLength() == 0) throw Error("tracks", "expected a non-empty list of tracks");
        var list = new List<SoundTrack>();
        int i = 0;
        foreach (var t in tracks.EnumerateArray()) list.Add(ReadTrack(t, $"tracks[{i++}]"));
        Tracks = list.ToArray();
        float seconds = SoundSynthesizer.LengthSeconds(this);
        if (seconds > MaxSeconds) throw Error("tracks", string.Create(CultureInfo.InvariantCulture, $"the sound would last {seconds:0.#} s, longer than {MaxSeconds:0} s"));
    }

    private SoundTrack ReadTrack(JsonElement t, string at)
    {
        if (t.ValueKind != JsonValueKind.Object) throw Error(at, "expected a track object");
        CheckFields(t, TrackFields, at + ".");
        var track = new SoundTrack();
        if (!t.TryGetProperty("waveform", out var wave)) throw Error(at + ".waveform", "missing");
        string? waveName = wave.ValueKind == JsonValueKind.String ? wave.GetString() : null;
        int index = waveName is null ? -1 : Array.IndexOf(Waveforms, waveName);
        if (index < 0) throw Error(at + ".waveform", $"{Show(wave)} is not a waveform (one of {string.Join(", ", Waveforms)})");
        track.Waveform = (SoundWaveform)index;
        if (t.TryGetProperty("volume", out var volume)) track.Volume = Number(volume, at + ".volume", 0f, 4f);
        if (!t.TryGetProperty("step", out var step)) throw Error(at + ".step", "missing (beats per pattern entry)");
        track.Step = Number(step, at + ".step", 1e-3f, 64f);
        if (t.TryGetProperty("gate", out var gate)) track.Gate = Number(gate, at + ".gate", 1e-3f, 1f);
        if (t.TryGetProperty("slide", out var slide)) track.Slide = Number(slide, at + ".slide", 1f / 16f, 16f);
        if (t.TryGetProperty("envelope", out var env)) ReadEnvelope(env, at + ".envelope", track);
        if (!t.TryGetProperty("pattern", out var pattern)) throw Error(at + ".pattern", "missing");
        if (pattern.ValueKind != JsonValueKind.Array || pattern.GetArrayLength() == 0 || pattern.GetArrayLength() > 4096)
            throw Error(at + ".pattern", "expected a list of 1 to 4096 notes");
        track.Notes = new float[pattern.GetArrayLength()];
        int n = 0;
        foreach (var note in pattern.EnumerateArray())
        {
            track.Notes[n] = Note(note, $"{at}.pattern[{n}]");
            n++;
        }
        return track;
    }

    private void ReadEnvelope(JsonElement env, string at, SoundTrack track)
    {
        if (env.ValueKind != JsonValueKind.Object) throw Error(at, "expected an object of attack, decay, sustain and release");
        CheckFields(env, EnvelopeFields, at + ".");
        if (env.TryGetProperty("attack", out var a)) track.Attack = Number(a, at + ".attack", 0f, 10f);
        if (env.TryGetProperty("decay", out var d)) track.Decay = Number(d, at + ".decay", 0f, 10f);
        if (env.TryGetProperty("sustain", out var s)) track.Sustain = Number(s, at + ".sustain", 0f, 1f);
        if (env.TryGetProperty("release", out var r)) track.Release = Number(r, at + ".release", 0f, 10f);
    }

    /// <summary>A note's frequency in Hz, or 0 for a rest.</summary>
    private float Note(JsonElement note, string at)
    {
        if (note.ValueKind == JsonValueKind.Number) return Number(note, at, 1f, 20000f);
        if (note.ValueKind == JsonValueKind.String)
        {
            string text = note.GetString()!;
            if (text == "-") return 0f;
            if (TryNoteFrequency(text, out float hz)) return hz;
        }
        throw Error(at, $"{Show(note)} is not a note (a name like \"C4\" or \"F#3\", a frequency in Hz, or \"-\" for a rest)");
    }

    /// <summary>Equal temperament with A4 = 440 Hz; names are a letter, an optional '#' or 'b', an octave 0 to 8.</summary>
    internal static bool TryNoteFrequency(string text, out float hz)
    {
        hz = 0f;
        if (text.Length < 2 || text.Length > 3) return false;
        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2, _ => int.MinValue,
        };
        if (semitone == int.MinValue) return false;
        int at = 1;
        if (text.Length == 3)
        {
            if (text[1] == '#') semitone++;
            else if (text[1] == 'b') semitone--;
            else return false;
            at = 2;
        }
        char octave = text[at];
        if (octave < '0' || octave > '8') return false;
        int fromA4 = semitone + (octave - '4') * 12;
        hz = 440f * MathF.Pow(2f, fromA4 / 12f);
        return true;
    }

    private void CheckFields(JsonElement obj, string[] known, string prefix)
    {
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0)
                throw Error(prefix + p.Name, $"unknown field (known: {string.Join(", ", known)})");
    }

    private float Number(JsonElement e, string at, float min, float max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Error(at, $"expected a number, found {Show(e)}");
        if (d < min || d > max)
            throw Error(at, $"{d.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return (float)d;
    }

    private bool Bool(JsonElement e, string at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(at, $"expected true or false, found {Show(e)}"),
    };

    private static string Show(JsonElement e)
    {
        string text = e.GetRawText();
        return text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "…");
    }

    private SoundRecipeException Error(string field, string problem) => new($"{label}: {field}: {problem}.");
}

internal enum SoundWaveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>One track of a recipe: a waveform, an envelope and a pattern of notes (Hz, 0 a rest).</summary>
internal sealed class SoundTrack
{
    public SoundWaveform Waveform;
    public float Volume = 1f;
    public float Step = 1f;
    public float Gate = 1f;
    public float Slide = 1f;
    public float Attack = 0.005f;
    public float Decay = 0.05f;
    public float Sustain = 0.8f;
    public float Release = 0.05f;
    public float[] Notes = Array.Empty<float>();
}

using System.Text;
using System.Text.Json;

namespace Winery.Engine.Data;

/// <summary>
/// Reads a scene file into <see cref="DataNode"/>s that remember their lines, which JSON
/// documents do not; comments are allowed, duplicate keys are not.
/// </summary>
internal static class DataReader
{
    // A scene is a few hundred kilobytes; anything far larger is a wrong file, not a scene.
    public const int MaxBytes = 64 * 1024 * 1024;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 256,
    };

    /// <summary>The file's top value, or null with the problem recorded.</summary>
    public static DataNode? Read(ReadOnlySpan<byte> utf8, string file, SceneProblems problems)
    {
        if (utf8.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        var lines = LineStarts(utf8);
        if (HoldsNoValue(utf8))
        {
            problems.Add(file, 1, null, null, null, "not valid JSON: the file is empty (nothing but spaces or comments).");
            return null;
        }
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            reader.Read();
            var root = ReadValue(ref reader, lines, file, problems, new TextCache());
            if (reader.Read()) problems.Add(file, LineOf(lines, reader.TokenStartIndex), null, null, null, "unexpected content after the end of the data.");
            return root;
        }
        catch (JsonException e)
        {
            // Without a position the reader ran out of data: the problem is at the end.
            int line = e.LineNumber is long l ? (int)l + 1 : lines.Length;
            bool atEnd = e.LineNumber is not long n || e.BytePositionInLine is not long column
                || (n < lines.Length && lines[n] + column >= utf8.Length);
            problems.Add(file, line, null, null, null, $"not valid JSON: {(atEnd ? EndsEarly : InOurWords(e.Message))}");
            return null;
        }
    }

    private const string EndsEarly = "the file ends before its data is complete (an object, list, text or comment is left open); it may have been cut short.";

    private static DataNode ReadValue(ref Utf8JsonReader reader, int[] lines, string file, SceneProblems problems, TextCache texts)
    {
        int line = LineOf(lines, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: return new DataNode(DataKind.Null, line);
            case JsonTokenType.True: return new DataNode(DataKind.True, line);
            case JsonTokenType.False: return new DataNode(DataKind.False, line);
            case JsonTokenType.String: return new DataNode(DataKind.String, line) { Text = texts.Of(ref reader) ?? Text(ref reader, line, file, problems) ?? "" };
            case JsonTokenType.Number:
                return new DataNode(DataKind.Number, line) { Text = texts.Of(ref reader) ?? Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan) };
            case JsonTokenType.StartArray:
            {
                var items = new List<DataNode>();
                while (Next(ref reader) != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, lines, file, problems, texts));
                return new DataNode(DataKind.Array, line) { Items = items };
            }
            case JsonTokenType.StartObject:
            {
                var props = new List<KeyValuePair<string, DataNode>>();
                while (Next(ref reader) != JsonTokenType.EndObject)
                {
                    int keyLine = LineOf(lines, reader.TokenStartIndex);
                    string? key = texts.Of(ref reader) ?? Text(ref reader, keyLine, file, problems);
                    Next(ref reader);
                    var value = ReadValue(ref reader, lines, file, problems, texts);
                    // An unreadable key is reported once; what it would have set is left out.
                    if (key is null) continue;
                    bool seen = false;
                    for (int i = 0; i < props.Count && !seen; i++) seen = props[i].Key == key;
                    if (seen) problems.Add(file, keyLine, null, null, null, $"the key '{key}' appears twice in one object.");
                    else props.Add(new(key, value));
                }
                return new DataNode(DataKind.Object, line) { Properties = props };
            }
            default:
                throw new JsonException($"unexpected {reader.TokenType}.");
        }
    }

    // The reader checks the bytes of text only when it is read, and then throws an exception of
    // its own kind: a file saved in another encoding, or a lone surrogate escape, is a problem of
    // the file at this line like any other.
    private static string? Text(ref Utf8JsonReader reader, int line, string file, SceneProblems problems)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            problems.Add(file, line, null, null, null, "text that is not valid UTF-8, or an escape of half a character (\\uD800 to \\uDFFF alone); save the file as UTF-8.");
            return null;
        }
    }

    /// <summary>
    /// One string for each short text of a file, however often it stands there: a large scene
    /// spells its keys, numbers and component names over a hundred thousand times, with a few
    /// hundred different ones among them.
    /// </summary>
    private sealed class TextCache
    {
        private const int MaxLength = 64;

        private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;

        public TextCache() => lookup = strings.GetAlternateLookup<ReadOnlySpan<char>>();

        /// <summary>The token's text; null when it is long, escaped or not valid UTF-8, which the caller reads its own way.</summary>
        public string? Of(ref Utf8JsonReader reader)
        {
            if (reader.HasValueSequence || reader.ValueIsEscaped || reader.ValueSpan.Length > MaxLength) return null;
            Span<char> chars = stackalloc char[MaxLength];
            if (System.Text.Unicode.Utf8.ToUtf16(reader.ValueSpan, chars, out _, out int written, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done)
                return null;
            var text = chars[..written];
            if (lookup.TryGetValue(text, out var known)) return known;
            var made = new string(text);
            strings.Add(made, made);
            return made;
        }
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonException(EndsEarly);
        return reader.TokenType;
    }

    private static int[] LineStarts(ReadOnlySpan<byte> utf8)
    {
        // Counted first: a large scene has a hundred thousand lines, and a growing list of them was
        // a good part of a load's garbage.
        var starts = new int[1 + utf8.Count((byte)'\n')];
        for (int line = 1, from = 0; line < starts.Length; line++)
        {
            from += utf8[from..].IndexOf((byte)'\n') + 1;
            starts[line] = from;
        }
        return starts;
    }

    private static int LineOf(int[] starts, long offset)
    {
        int i = Array.BinarySearch(starts, (int)offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    // The reader's messages end with its own position, which the problem line already gives, and
    // some speak of the reader's settings, which a designer has no say in.
    private static string InOurWords(string message)
    {
        if (message.Contains("trailing comma", StringComparison.Ordinal))
            return "a comma before a closing '}' or ']'; the last entry of an object or list has none after it.";
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at > 0) message = message[..at];
        at = message.IndexOf(" Change the reader options.", StringComparison.Ordinal);
        return at > 0 ? message[..at] : message;
    }

    /// <summary>Whether the data is nothing but white space and whole comments.</summary>
    private static bool HoldsNoValue(ReadOnlySpan<byte> utf8)
    {
        int i = 0;
        while (i < utf8.Length)
        {
            byte b = utf8[i];
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
            {
                i++;
            }
            else if (b == (byte)'/' && i + 1 < utf8.Length && utf8[i + 1] == (byte)'/')
            {
                int end = utf8[i..].IndexOf((byte)'\n');
                if (end < 0) return true;
                i += end + 1;
            }
            else if (b == (byte)'/' && i + 1 < utf8.Length && utf8[i + 1] == (byte)'*')
            {
                int end = utf8[(i + 2)..].IndexOf("*/"u8);
                if (end < 0) return false;
                i += end + 4;
            }
            else
            {
                return false;
            }
        }
        return true;
    }
}

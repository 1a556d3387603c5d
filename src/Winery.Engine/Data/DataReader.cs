using System.Text;
using System.Text.Json;

namespace Winery.Engine.Data;

/// <summary>
/// Reads a scene file into <see cref="DataNode"/>s that remember their lines, which JSON
/// documents do not; comments are allowed, duplicate keys are not.
/// </summary>
internal static partial class DataReader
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
    public static DataNode? Read(ReadOnlyMemory<byte> data, string file, SceneProblems problems)
    {
        if (data.Span.StartsWith(Encoding.UTF8.Preamble)) data = data[Encoding.UTF8.Preamble.Length..];
        return ReadPlain(data, file, problems) ?? ReadGeneral(data, file, problems);
    }

    /// <summary>
    /// The top value of a file as the builder and designers write it: JSON without comments,
    /// escapes or anything the general reader would complain of; null for any other file, with no
    /// problem recorded. That is a good deal faster than the general reader, which a large scene
    /// spent a third of its load in.
    /// </summary>
    internal static DataNode? ReadPlain(ReadOnlyMemory<byte> data, string file, SceneProblems problems)
    {
        var builder = new Builder(data, file, problems);
        bool read = builder.TryPlain();
        builder.Finish(keep: read);
        return read ? builder.Tree().Root : null;
    }

    /// <summary>The file's top value, or null with the problem recorded, read by the runtime's JSON reader, whose errors are put in our words.</summary>
    internal static DataNode? ReadGeneral(ReadOnlyMemory<byte> data, string file, SceneProblems problems)
    {
        var utf8 = data.Span;
        if (HoldsNoValue(utf8))
        {
            problems.Add(file, 1, null, null, null, "not valid JSON: the file is empty (nothing but spaces or comments).");
            return null;
        }
        var builder = new Builder(data, file, problems);
        bool done = false;
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            reader.Read();
            builder.ReadValue(ref reader, null);
            if (reader.Read()) problems.Add(file, builder.LineOf(reader.TokenStartIndex), null, null, null, "unexpected content after the end of the data.");
            var root = builder.Tree().Root;
            done = true;
            return root;
        }
        catch (JsonException e)
        {
            // Without a position the reader ran out of data: the problem is at the end.
            var lines = LineStarts(utf8);
            int line = e.LineNumber is long l ? (int)l + 1 : lines.Length;
            bool atEnd = e.LineNumber is not long n || e.BytePositionInLine is not long column
                || (n < lines.Length && lines[n] + column >= utf8.Length);
            problems.Add(file, line, null, null, null, $"not valid JSON: {(atEnd ? EndsEarly : InOurWords(e.Message))}");
            return null;
        }
        finally
        {
            builder.Finish(keep: done);
        }
    }

    private const string EndsEarly = "the file ends before its data is complete (an object, list, text or comment is left open); it may have been cut short.";

    /// <summary>Appends a file's values to one array as the reader meets them.</summary>
    private sealed partial class Builder
    {
        // Scene files as written take some 35 bytes a value; a guess on the high side spares most regrowing.
        private const int BytesPerValueGuess = 30;

        private readonly ReadOnlyMemory<byte> utf8;
        private readonly string file;
        private readonly SceneProblems problems;
        private readonly TextCache texts = TextCache.Borrow();
        private DataTree.Entry[] entries;
        private int count;
        // Tokens come in file order, so lines are counted on from the last one asked about.
        private int lineAt;
        private int line = 1;

        public Builder(ReadOnlyMemory<byte> utf8, string file, SceneProblems problems)
        {
            this.utf8 = utf8;
            this.file = file;
            this.problems = problems;
            entries = DataTree.Rent(utf8.Length / BytesPerValueGuess + 16);
        }

        public DataTree Tree() => new(utf8, entries, count);

        /// <summary>The text cache goes back for the next file; the values too unless the file was read whole.</summary>
        public void Finish(bool keep)
        {
            texts.GiveBack();
            if (!keep) DataTree.Return(entries, count);
        }

        public int LineOf(long offset)
        {
            int to = (int)offset;
            line += utf8.Span[lineAt..to].Count((byte)'\n');
            lineAt = to;
            return line;
        }

        private int Add(DataKind kind, int atLine, string? key)
        {
            if (count == entries.Length)
            {
                var more = DataTree.Rent(entries.Length * 2);
                Array.Copy(entries, more, count);
                DataTree.Return(entries, count);
                entries = more;
            }
            entries[count] = new DataTree.Entry { Kind = kind, Line = atLine, Key = key };
            return count++;
        }

        public void ReadValue(ref Utf8JsonReader reader, string? key)
        {
            int at = LineOf(reader.TokenStartIndex);
            switch (reader.TokenType)
            {
                case JsonTokenType.Null: Add(DataKind.Null, at, key); return;
                case JsonTokenType.True: Add(DataKind.True, at, key); return;
                case JsonTokenType.False: Add(DataKind.False, at, key); return;
                case JsonTokenType.String:
                {
                    string text = texts.Of(ref reader) ?? Text(ref reader, at, file, problems) ?? "";
                    int i = Add(DataKind.String, at, key);
                    entries[i].Text = text;
                    return;
                }
                case JsonTokenType.Number:
                {
                    int i = Add(DataKind.Number, at, key);
                    // Numbers never span buffers here: the reader is given the whole file at once.
                    entries[i].A = (int)reader.TokenStartIndex;
                    entries[i].B = reader.ValueSpan.Length;
                    return;
                }
                case JsonTokenType.StartArray:
                {
                    int i = Add(DataKind.Array, at, key);
                    int items = 0;
                    while (Next(ref reader) != JsonTokenType.EndArray)
                    {
                        ReadValue(ref reader, null);
                        items++;
                    }
                    entries[i].A = items;
                    entries[i].B = count;
                    return;
                }
                case JsonTokenType.StartObject:
                {
                    int i = Add(DataKind.Object, at, key);
                    int members = 0;
                    while (Next(ref reader) != JsonTokenType.EndObject)
                    {
                        int keyLine = LineOf(reader.TokenStartIndex);
                        string? name = texts.Of(ref reader) ?? Text(ref reader, keyLine, file, problems);
                        Next(ref reader);
                        int start = count;
                        ReadValue(ref reader, name);
                        // An unreadable key is reported once; what it would have set is left out.
                        if (name is null)
                        {
                            Drop(start);
                            continue;
                        }
                        if (Has(i + 1, start, name))
                        {
                            problems.Add(file, keyLine, null, null, null, $"the key '{name}' appears twice in one object.");
                            Drop(start);
                            continue;
                        }
                        members++;
                    }
                    entries[i].A = members;
                    entries[i].B = count;
                    return;
                }
                default:
                    throw new JsonException($"unexpected {reader.TokenType}.");
            }
        }

        private bool Has(int first, int end, string key)
        {
            for (int i = first; i < end; i = entries[i].Kind is DataKind.Array or DataKind.Object ? entries[i].B : i + 1)
                if (entries[i].Key == key) return true;
            return false;
        }

        private void Drop(int from)
        {
            Array.Clear(entries, from, count - from);
            count = from;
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

        // Kept per thread between files, emptied but with its room: a large scene's table grew
        // through a dozen sizes on every load.
        [ThreadStatic]
        private static TextCache? spare;

        private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;

        private TextCache() => lookup = strings.GetAlternateLookup<ReadOnlySpan<char>>();

        public static TextCache Borrow()
        {
            var cache = spare ?? new TextCache();
            spare = null;
            return cache;
        }

        // In front of the table: the last text seen for each hash of the bytes, taken when its
        // characters are those bytes. A large scene's texts are nearly all short ASCII repeats,
        // found here without decoding them or hashing their characters.
        private const int RecentSlots = 4096;
        private readonly string?[] recent = new string?[RecentSlots];

        /// <summary>Done with the file: the texts are let go, the table is kept for the next file on this thread.</summary>
        public void GiveBack()
        {
            strings.Clear();
            Array.Clear(recent);
            spare = this;
        }

        private static int Slot(ReadOnlySpan<byte> utf8)
        {
            ulong h = (ulong)utf8.Length * 0x9E3779B97F4A7C15;
            while (utf8.Length >= 8)
            {
                h = System.Numerics.BitOperations.RotateLeft((h ^ System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(utf8)) * 0x9E3779B97F4A7C15, 29);
                utf8 = utf8[8..];
            }
            ulong tail = 0;
            for (int i = 0; i < utf8.Length; i++) tail |= (ulong)utf8[i] << (8 * i);
            h = (h ^ tail) * 0x9E3779B97F4A7C15;
            return (int)(h >> 52) & (RecentSlots - 1);
        }

        /// <summary>The token's text; null when it is long, escaped or not valid UTF-8, which the caller reads its own way.</summary>
        public string? Of(ref Utf8JsonReader reader) =>
            reader.HasValueSequence || reader.ValueIsEscaped ? null : Of(reader.ValueSpan);

        /// <summary>The text of these unescaped bytes; null when they are long or not valid UTF-8.</summary>
        public string? Of(ReadOnlySpan<byte> utf8)
        {
            if (utf8.Length > MaxLength) return null;
            int slot = Slot(utf8);
            if (recent[slot] is { } seen && System.Text.Ascii.Equals(utf8, seen)) return seen;
            Span<char> chars = stackalloc char[MaxLength];
            if (System.Text.Unicode.Utf8.ToUtf16(utf8, chars, out _, out int written, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done)
                return null;
            var text = chars[..written];
            if (!lookup.TryGetValue(text, out var known))
            {
                known = new string(text);
                strings.Add(known, known);
            }
            recent[slot] = known;
            return known;
        }
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonException(EndsEarly);
        return reader.TokenType;
    }

    private static int[] LineStarts(ReadOnlySpan<byte> utf8)
    {
        // Only for the reader's own errors, which give a line and column.
        var starts = new int[1 + utf8.Count((byte)'\n')];
        for (int line = 1, from = 0; line < starts.Length; line++)
        {
            from += utf8[from..].IndexOf((byte)'\n') + 1;
            starts[line] = from;
        }
        return starts;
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

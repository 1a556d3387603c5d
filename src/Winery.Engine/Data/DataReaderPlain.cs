using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Winery.Engine.Data;

internal static partial class DataReader
{
    // JSON's white space, and what ends a plain text: its closing quote, an escape or a control character.
    private static readonly SearchValues<byte> Space = SearchValues.Create(" \t\r\n"u8);
    private static readonly SearchValues<byte> TextStop = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F"u8);

    // Deeper files are read the general way.
    private const int PlainDepth = 64;

    private sealed partial class Builder
    {
        /// <summary>Reads the file if it is plain (see <see cref="ReadPlain"/>): false at the first thing that is not.</summary>
        public bool TryPlain()
        {
            var s = utf8.Span;
            int pos = Skip(s, 0);
            return pos < s.Length && Value(s, ref pos, null, 0) && Skip(s, pos) == s.Length;
        }

        private static int Skip(ReadOnlySpan<byte> s, int pos)
        {
            int n = s[pos..].IndexOfAnyExcept(Space);
            return n < 0 ? s.Length : pos + n;
        }

        private bool Value(ReadOnlySpan<byte> s, ref int pos, string? key, int depth)
        {
            int at = LineOf(pos);
            switch (s[pos])
            {
                case (byte)'{':
                    return depth < PlainDepth && Container(s, ref pos, Add(DataKind.Object, at, key), depth, members: true);
                case (byte)'[':
                    return depth < PlainDepth && Container(s, ref pos, Add(DataKind.Array, at, key), depth, members: false);
                case (byte)'"':
                {
                    if (!PlainText(s, ref pos, out var text)) return false;
                    int i = Add(DataKind.String, at, key);
                    entries[i].Text = text;
                    return true;
                }
                case (byte)'t': return Word(s, ref pos, "true"u8, DataKind.True, at, key);
                case (byte)'f': return Word(s, ref pos, "false"u8, DataKind.False, at, key);
                case (byte)'n': return Word(s, ref pos, "null"u8, DataKind.Null, at, key);
                default:
                {
                    int start = pos;
                    if (!Number(s, ref pos)) return false;
                    int i = Add(DataKind.Number, at, key);
                    entries[i].A = start;
                    entries[i].B = pos - start;
                    return true;
                }
            }
        }

        /// <summary>The items of a list, or the members of an object with their keys; <paramref name="pos"/> is at the opening bracket.</summary>
        private bool Container(ReadOnlySpan<byte> s, ref int pos, int index, int depth, bool members)
        {
            byte close = members ? (byte)'}' : (byte)']';
            int items = 0;
            pos = Skip(s, pos + 1);
            if (pos < s.Length && s[pos] == close)
            {
                pos++;
            }
            else
            {
                while (true)
                {
                    string? name = null;
                    if (members)
                    {
                        if (pos >= s.Length || s[pos] != '"' || !PlainText(s, ref pos, out name)) return false;
                        pos = Skip(s, pos);
                        if (pos >= s.Length || s[pos] != ':') return false;
                        pos = Skip(s, pos + 1);
                    }
                    int start = count;
                    if (pos >= s.Length || !Value(s, ref pos, name, depth + 1)) return false;
                    // A key given twice is a problem, which the general reader words.
                    if (name is not null && Has(index + 1, start, name)) return false;
                    items++;
                    if (!AfterItem(s, ref pos, close, out bool closed)) return false;
                    if (closed) break;
                    pos = Skip(s, pos);
                }
            }
            entries[index].A = items;
            entries[index].B = count;
            return true;
        }

        /// <summary>After an item: a comma (another item follows) or the closing bracket.</summary>
        private static bool AfterItem(ReadOnlySpan<byte> s, ref int pos, byte close, out bool closed)
        {
            pos = Skip(s, pos);
            closed = pos < s.Length && s[pos] == close;
            if (closed || (pos < s.Length && s[pos] == ','))
            {
                pos++;
                return true;
            }
            return false;
        }

        /// <summary>A text of valid UTF-8; <paramref name="pos"/> is at its opening quote.</summary>
        private bool PlainText(ReadOnlySpan<byte> s, ref int pos, out string text)
        {
            text = "";
            int end = pos + 1;
            bool escaped = false;
            while (true)
            {
                int n = s[end..].IndexOfAny(TextStop);
                if (n < 0) return false;
                end += n;
                if (s[end] == '"') break;
                if (s[end] != '\\') return false;
                // What follows the backslash is checked with the escape below.
                escaped = true;
                end += 2;
                if (end >= s.Length) return false;
            }
            var bytes = s[(pos + 1)..end];
            if (escaped)
            {
                if (Unescaped(s[pos..(end + 1)]) is not string unescaped) return false;
                text = unescaped;
            }
            else
            {
                if (!Ascii.IsValid(bytes) && !Utf8.IsValid(bytes)) return false;
                text = texts.Of(bytes) ?? Encoding.UTF8.GetString(bytes);
            }
            pos = end + 1;
            return true;
        }

        // A text with escapes is rare (a '+' a designer wrote as \u002B): the runtime's reader reads
        // it, so that it means what it does to the general reader; null where that reader objects.
        private static string? Unescaped(ReadOnlySpan<byte> quoted)
        {
            try
            {
                var reader = new System.Text.Json.Utf8JsonReader(quoted);
                return reader.Read() ? reader.GetString() : null;
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
            {
                return null;
            }
        }

        private bool Word(ReadOnlySpan<byte> s, ref int pos, ReadOnlySpan<byte> word, DataKind kind, int at, string? key)
        {
            if (!s[pos..].StartsWith(word)) return false;
            pos += word.Length;
            Add(kind, at, key);
            return true;
        }

        /// <summary>A number as JSON writes it: -?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
        private static bool Number(ReadOnlySpan<byte> s, ref int pos)
        {
            if (pos < s.Length && s[pos] == '-') pos++;
            if (pos >= s.Length || !char.IsAsciiDigit((char)s[pos])) return false;
            if (s[pos++] != '0') Digits(s, ref pos);
            if (pos < s.Length && s[pos] == '.')
            {
                pos++;
                if (Digits(s, ref pos) == 0) return false;
            }
            if (pos < s.Length && (s[pos] | 0x20) == 'e')
            {
                pos++;
                if (pos < s.Length && s[pos] is (byte)'+' or (byte)'-') pos++;
                if (Digits(s, ref pos) == 0) return false;
            }
            return true;
        }

        private static int Digits(ReadOnlySpan<byte> s, ref int pos)
        {
            int start = pos;
            while (pos < s.Length && char.IsAsciiDigit((char)s[pos])) pos++;
            return pos - start;
        }
    }
}

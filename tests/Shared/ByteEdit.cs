using System.Text;

namespace Winery.Tests;

/// <summary>
/// One edit of a file's bytes, the way files break: cut short, a byte put in, taken out or
/// changed, a token of the caller's put in, or half a character escaped just inside a JSON text
/// (a key or a value). The place is taken modulo what there is, so any numbers make an edit.
/// </summary>
public sealed record ByteEdit(int Kind, int At, int Choice)
{
    /// <summary>Kinds of edit: <see cref="Kind"/> is taken modulo this.</summary>
    public const int Kinds = 6;

    /// <summary>Escapes of half a character, alone, doubled or the wrong way round.</summary>
    public static readonly string[] LoneSurrogates = { "\\uDFAA", "\\uD800", "\\uD800\\uD800", "\\uDFAA\\uD800", "\\uD800x", "\\udbff\\u0041" };

    public byte[] Apply(byte[] file, IReadOnlyList<string> tokens)
    {
        int at = file.Length == 0 ? 0 : (int)((uint)At % (uint)(file.Length + 1));
        var list = new List<byte>(file);
        switch ((int)((uint)Kind % Kinds))
        {
            case 0: return file[..at];
            case 1: list.Insert(at, (byte)Choice); break;
            case 2: if (at < list.Count) list.RemoveAt(at); break;
            case 3: if (at < list.Count) list[at] = (byte)Choice; break;
            case 4: list.InsertRange(at, Encoding.UTF8.GetBytes(tokens[(int)((uint)Choice % (uint)tokens.Count)])); break;
            default: return InsideText(file, At, LoneSurrogates[(int)((uint)Choice % (uint)LoneSurrogates.Length)]);
        }
        return list.ToArray();
    }

    /// <summary><paramref name="file"/> with <paramref name="text"/> just after the opening quote of one of its JSON texts (picked by <paramref name="which"/>).</summary>
    public static byte[] InsideText(byte[] file, int which, string text)
    {
        var openings = OpeningQuotes(file);
        if (openings.Count == 0) return file;
        int at = openings[(int)((uint)which % (uint)openings.Count)] + 1;
        return [.. file[..at], .. Encoding.UTF8.GetBytes(text), .. file[at..]];
    }

    // Quotes that open a text, not the ones that close it or stand escaped inside it.
    private static List<int> OpeningQuotes(byte[] file)
    {
        var openings = new List<int>();
        bool inText = false, escaped = false;
        for (int i = 0; i < file.Length; i++)
        {
            byte b = file[i];
            if (!inText)
            {
                if (b != (byte)'"') continue;
                openings.Add(i);
                inText = true;
            }
            else if (escaped) escaped = false;
            else if (b == (byte)'\\') escaped = true;
            else if (b == (byte)'"') inText = false;
        }
        return openings;
    }
}

using System.Text;

namespace Winery.Engine.Platform;

/// <summary>
/// Text taken from a file for a message about it: a name or value may hold a line break, control
/// characters, half a character or a megabyte, and a message is one readable line.
/// </summary>
internal static class MessageText
{
    public const int MaxShown = 40;

    /// <summary><paramref name="text"/> with what cannot be shown escaped as \uXXXX, cut to about <see cref="MaxShown"/> characters.</summary>
    public static string Shown(string text)
    {
        bool plain = text.Length <= MaxShown;
        for (int i = 0; i < text.Length && plain; i++) plain = !NeedsEscape(text, i);
        if (plain) return text;
        var sb = new StringBuilder(MaxShown + 8);
        for (int i = 0; i < text.Length; i++)
        {
            if (sb.Length >= MaxShown)
            {
                sb.Append('…');
                break;
            }
            char c = text[i];
            if (NeedsEscape(text, i)) sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else if (char.IsHighSurrogate(c)) sb.Append(c).Append(text[++i]);
            else sb.Append(c);
        }
        return sb.ToString();
    }

    // Control characters, and a surrogate that is not half of a pair.
    private static bool NeedsEscape(string text, int i)
    {
        char c = text[i];
        if (char.IsControl(c)) return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        return char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(text[i - 1]));
    }
}

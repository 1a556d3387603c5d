using System.Diagnostics;
using Raylib_cs;
using Winery.Engine.Logging;

namespace Winery.Desktop.Drawing;

/// <summary>
/// The UI's TrueType font, found on the system through fontconfig (DejaVu Sans or what
/// fontconfig offers for sans-serif). When fontconfig is missing or the font does not load, the
/// problem is logged once and Raylib's built-in font is used.
/// </summary>
internal sealed class UiFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough for big level labels.</summary>
    public const int AtlasSize = 64;

    /// <summary>The family asked of fontconfig; it answers its closest match (a sans-serif) when DejaVu is missing.</summary>
    public const string Family = "DejaVu Sans";

    private readonly bool owned;

    /// <param name="file">The font file, as <see cref="FindWithFontconfig"/> answered (it may run before the window opens); null when none was found.</param>
    public UiFont(Log log, string? file)
    {
        if (file is null)
        {
            log.Info("No TrueType font was found through fontconfig (fc-match); the UI uses the built-in font.");
            Font = Raylib.GetFontDefault();
            return;
        }
        // Latin-1, so names and prices with accents show.
        var codepoints = new int[255 - 32 + 1];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var font = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Info($"The font {file} did not load; the UI uses the built-in font.");
            Font = Raylib.GetFontDefault();
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Font = font;
        IsTrueType = true;
        owned = true;
    }

    public Font Font { get; }

    public bool IsTrueType { get; }

    /// <summary>The font file fontconfig picks for a family, or null (no fc-match, no answer, not a file).</summary>
    public static string? FindWithFontconfig(string family)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(family);
            using var process = Process.Start(start);
            if (process is null) return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000)) return null;
            if (process.ExitCode != 0 || output.Length == 0 || !Path.IsPathFullyQualified(output) || !File.Exists(output)) return null;
            string ext = Path.GetExtension(output);
            return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}

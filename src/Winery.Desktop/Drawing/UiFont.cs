using System.Diagnostics;
using Raylib_cs;
using Winery.Engine.Logging;

namespace Winery.Desktop.Drawing;

/// <summary>
/// The UI's TrueType font, found on the system through fontconfig (DejaVu Sans or what
/// fontconfig offers for sans-serif). When fontconfig is missing, or the font is damaged (checked
/// before Raylib reads it, see <see cref="UiFontFile"/>) or does not load, the problem is logged
/// once and Raylib's built-in font is used.
/// </summary>
internal sealed class UiFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough for big level labels.</summary>
    public const int AtlasSize = 64;

    /// <summary>The family asked of fontconfig; it answers its closest match (a sans-serif) when DejaVu is missing.</summary>
    public const string Family = "DejaVu Sans";

    private readonly bool owned;

    /// <param name="source">The font file, found and checked by <see cref="Prepare(string?)"/> (which may run before the window opens); null when none was found.</param>
    public UiFont(Log log, UiFontSource? source)
    {
        if (source is null)
        {
            log.Warning("No TrueType font was found through fontconfig (fc-match); the UI uses the built-in font.");
            Font = Raylib.GetFontDefault();
            return;
        }
        string file = source.File;
        if (source.Data is not { } data || source.Damage is not null)
        {
            log.Warning($"The font {file} is damaged: {source.Damage}; the UI uses the built-in font.");
            Font = Raylib.GetFontDefault();
            return;
        }
        var codepoints = Codepoints();
        string type = Path.GetExtension(file).ToLowerInvariant();
        var font = Raylib.LoadFontFromMemory(type, data, AtlasSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Warning($"The font {file} did not load; the UI uses the built-in font.");
            Font = Raylib.GetFontDefault();
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Font = font;
        IsTrueType = true;
        owned = true;
    }

    public Font Font { get; }

    /// <summary>
    /// Reads and checks the font file fontconfig named (null: none), without the graphics library:
    /// the window's thread only has the glyphs drawn. The checked bytes are the ones loaded, so the
    /// file is read once.
    /// </summary>
    public static UiFontSource? Prepare(string? file)
    {
        if (file is null) return null;
        byte[]? data = UiFontFile.Read(file, out string? damaged);
        if (data is not null) damaged = UiFontFile.Problem(data, Codepoints());
        return new UiFontSource(file, damaged is null ? data : null, damaged);
    }

    /// <summary>Latin-1, so names and prices with accents show.</summary>
    internal static int[] Codepoints()
    {
        var codepoints = new int[255 - 32 + 1];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        return codepoints;
    }

    public bool IsTrueType { get; }

    /// <summary>How long start-up waits for fontconfig's answer before it draws in the built-in font.</summary>
    public const int FontconfigTimeoutMs = 2000;

    /// <summary>The font file fontconfig picks for a family, or null (no fc-match, no answer in time, not a file).</summary>
    public static string? FindWithFontconfig(string family) => FindWithFontconfig(family, "fc-match", FontconfigTimeoutMs);

    /// <summary>
    /// The same through <paramref name="program"/>. The whole call is bounded: a program that hangs,
    /// or keeps its output open, is killed when the time is up and counts as no answer.
    /// </summary>
    internal static string? FindWithFontconfig(string family, string program, int timeoutMs)
    {
        try
        {
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(family);
            using var process = Process.Start(start);
            if (process is null) return null;
            var deadline = Stopwatch.StartNew();
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            bool answered = process.WaitForExit(timeoutMs)
                && output.Wait(Math.Max(0, timeoutMs - (int)deadline.ElapsedMilliseconds))
                && errors.Wait(Math.Max(0, timeoutMs - (int)deadline.ElapsedMilliseconds));
            if (!answered)
            {
                Kill(process);
                return null;
            }
            string file = output.Result.Trim();
            if (process.ExitCode != 0 || file.Length == 0 || !Path.IsPathFullyQualified(file) || !File.Exists(file)) return null;
            string ext = Path.GetExtension(file);
            return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Gone already, or not ours to end: either way there is no answer to wait for.
        }
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}

/// <summary>A font file and its bytes once read and checked; <see cref="Damage"/> says why there are none.</summary>
internal sealed record UiFontSource(string File, byte[]? Data, string? Damage);

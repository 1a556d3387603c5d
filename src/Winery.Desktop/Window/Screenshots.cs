using Raylib_cs;

namespace Winery.Desktop.Window;

/// <summary>
/// Saves what the window shows as a PNG at a full path. Raylib's own capture writes into the
/// working directory; here the frame is read back and exported where it was asked, through a
/// temporary file so that a failed write never leaves half a picture under the real name.
/// </summary>
internal static class Screenshots
{
    /// <summary>A fresh file name under the data folder's screenshots/, or null without a data folder.</summary>
    public static string? NextPath(string? dataFolder, DateTime now)
    {
        if (dataFolder is null) return null;
        string folder = Path.Combine(dataFolder, "screenshots");
        string stem = $"winery-{now:yyyyMMdd-HHmmss-fff}";
        string path = Path.Combine(folder, stem + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}.png");
        return path;
    }

    /// <summary>
    /// What stands in the way of saving at <paramref name="full"/> (a full path), or null. A missing
    /// folder is made only when <paramref name="makeFolders"/> (the F12 folder is the game's own);
    /// a folder the command line names must exist, so that a mistyped path fails instead of
    /// growing folders where nobody looks.
    /// </summary>
    public static string? Problem(string full, bool makeFolders)
    {
        if (Directory.Exists(full)) return $"{full} is a folder";
        string? folder = Path.GetDirectoryName(full);
        for (string? at = folder; at is not null; at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at)) return at == folder || makeFolders ? null : $"the folder {folder} does not exist";
            if (File.Exists(at)) return $"{at} is a file, not a folder";
        }
        return folder is null || makeFolders ? null : $"the folder {folder} does not exist";
    }

    /// <summary>
    /// Reads the frame drawn so far (call before the buffers swap) and saves it, making its folder
    /// when <paramref name="makeFolders"/>. Returns an error, or null.
    /// </summary>
    public static string? SaveFrame(string path, bool makeFolders)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Problem(full, makeFolders) is { } problem) return problem;
            string? folder = Path.GetDirectoryName(full);
            if (folder is not null && makeFolders) Directory.CreateDirectory(folder);
            // Raylib picks the format by the name's ending, so the temporary name ends in .png too.
            string temp = Path.Combine(folder ?? ".", $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok;
            try
            {
                ok = Raylib.ExportImage(image, temp);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            if (!ok)
            {
                File.Delete(temp);
                return $"could not write {full}";
            }
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}

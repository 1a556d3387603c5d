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

    /// <summary>Reads the frame drawn so far (call before the buffers swap) and saves it. Returns an error, or null.</summary>
    public static string? SaveFrame(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (folder is not null) Directory.CreateDirectory(folder);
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

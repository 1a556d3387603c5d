using Raylib_cs;
using Winery.Desktop.Window;

namespace Winery.IconWriter;

/// <summary>
/// Writes the window's icon as packaging/linux/winery.png, the desktop entry's icon:
/// <c>dotnet run --project tools/Winery.IconWriter</c> from the repository root. A test fails
/// when the committed file differs from the icon the program draws.
/// </summary>
public static class Program
{
    public static unsafe int Main(string[] args)
    {
        string path = args.Length > 0 ? args[0] : Path.Combine("packaging", "linux", "winery.png");
        var pixels = WindowIcon.Pixels();
        bool ok;
        // The encoder is the graphics library's; it needs no window.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* data = pixels) ok = Raylib.ExportImage(WindowIcon.AsImage(data), path);
        if (!ok)
        {
            Console.Error.WriteLine($"winery-iconwriter: could not write {path}");
            return 1;
        }
        Console.WriteLine($"Wrote {path} ({WindowIcon.Size} x {WindowIcon.Size}).");
        return 0;
    }
}

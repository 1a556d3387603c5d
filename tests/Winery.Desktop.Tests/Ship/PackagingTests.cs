/*
 * Holds the files in packaging/linux to what the program itself draws and declares: the PNG icon
 * to WindowIcon's pixels, and the desktop entry to the window's title. The files are read from the
 * source tree, so the tests must run from a folder inside the repository.
 */
using Winery.Desktop.Tests.Window;
using Winery.Desktop.Window;

namespace Winery.Desktop.Tests.Ship;

public sealed class PackagingTests
{
    private static string Packaging(string name)
    {
        // Climbs from the test's output folder to the nearest one that holds Winery.slnx.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Winery.slnx"))) return Path.Combine(dir.FullName, "packaging", "linux", name);
        throw new InvalidOperationException("no Winery.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_desktop_entry_s_icon_is_the_window_s_icon_as_the_icon_writer_makes_it()
    {
        var png = PngImage.Read(Packaging("winery.png"));
        Assert.Equal((WindowIcon.Size, WindowIcon.Size, 4), (png.Width, png.Height, png.Channels));
        Assert.True(png.Pixels.AsSpan().SequenceEqual(WindowIcon.Pixels()),
            "packaging/linux/winery.png is not the icon the program draws: run 'dotnet run --project tools/Winery.IconWriter'.");
    }

    [Fact]
    public void The_icon_shows_a_shape_on_a_clear_background()
    {
        var rgba = WindowIcon.Pixels();
        // Four bytes a pixel, row by row, alpha last: (19, 50) is byte (50 * Size + 19) * 4 + 3.
        int Alpha(int x, int y) => rgba[(y * WindowIcon.Size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(WindowIcon.Size - 1, WindowIcon.Size - 1));
        // The bottle's body and a grape are solid.
        Assert.Equal(255, Alpha(19, 50));
        Assert.Equal(255, Alpha(48, 39));
        int covered = 0;
        // Visits alpha bytes only; partly clear pixels count as covered.
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] > 0) covered++;
        Assert.InRange(covered, WindowIcon.Size * WindowIcon.Size / 5, WindowIcon.Size * WindowIcon.Size * 3 / 4);
    }

    [Fact]
    public void The_desktop_entry_starts_the_program_with_its_icon()
    {
        // Splits at the first '=', so a value may hold more of them. Lines without one, such as a
        // group header, drop out, and a repeated key makes ToDictionary throw.
        var entries = File.ReadAllLines(Packaging("winery.desktop"))
            .Where(l => l.Contains('=', StringComparison.Ordinal))
            .ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..], StringComparer.Ordinal);
        Assert.Equal("Application", entries["Type"]);
        Assert.Equal("winery", entries["Exec"]);
        Assert.Equal("winery", entries["Icon"]);
        // The window's class, so that a desktop groups the running game under its entry.
        Assert.Equal(WindowHost.Title, entries["StartupWMClass"]);
    }
}

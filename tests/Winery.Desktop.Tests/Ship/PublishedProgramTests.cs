/*
 * Publishes the program with dotnet publish and tests the result as a player would get it. xUnit
 * builds one PublishedProgram for the test class and hands it to each test's constructor, so the
 * slow publish runs once and its failure fails all the tests here. Tests that start the program
 * first take their own copy with CopyTo, into the home folder of their TestEnvironment, and run it
 * through ProgramRun, which leaves the shared output as it was published. Dispose deletes that
 * output after the last test.
 */
using System.Diagnostics;
using System.Text.Json;
using Winery.Desktop.Cli;
using Winery.Desktop.Tests.Window;

namespace Winery.Desktop.Tests.Ship;

/// <summary>
/// Publishes the program for linux-x64 once per test run, as the README tells a packager to, into
/// a folder of its own (its build kept apart from the repository's), and hands the tests a fresh
/// copy of what a player downloads.
/// </summary>
public sealed class PublishedProgram : IDisposable
{
    /// <summary>
    /// Blocks until the publish ends and throws if it takes over ten minutes or exits with anything
    /// but 0, so no test gets to see a half-written folder.
    /// </summary>
    public PublishedProgram()
    {
        Root = Directory.CreateTempSubdirectory("winery-publish-").FullName;
        Folder = Path.Combine(Root, "publish");
        string repo = RepositoryRoot();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = repo,
        };
        // The artifacts path puts the build's intermediate files under Root as well, where Dispose
        // removes them with the rest.
        foreach (var a in new[] { "publish", Path.Combine(repo, "src", "Winery.Desktop"), "-c", "Release", "-r", "linux-x64", "-o", Folder,
                     "--artifacts-path", Path.Combine(Root, "artifacts"), "--disable-build-servers", "-nologo" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; a full pipe would otherwise block the
        // publish until the wait below gave up.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(600_000))
        {
            // The build can start processes of its own, so the whole tree is ended.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("dotnet publish did not finish within ten minutes.");
        }
        // Build errors go to standard output, so the message carries both streams.
        if (process.ExitCode != 0) throw new InvalidOperationException($"dotnet publish failed ({process.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
    }

    /// <summary>
    /// The temporary folder that holds the published folder and the build's artifacts, deleted as a
    /// whole.
    /// </summary>
    public string Root { get; }

    /// <summary>What publishing wrote.</summary>
    public string Folder { get; }

    /// <summary>A copy of the published folder under <paramref name="into"/>, as a player unpacks it; returns the program.</summary>
    public string CopyTo(string into)
    {
        // Only files are listed, so an empty folder would not be copied. File.Copy does not
        // overwrite, so the target must not hold these files yet: a second copy into the same
        // folder throws.
        foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories))
        {
            // Keeps the layout: content/scenes/plant.json under Folder lands at
            // content/scenes/plant.json under the target.
            string target = Path.Combine(into, Path.GetRelativePath(Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The copy keeps the program's execute permission.
        return Path.Combine(into, "winery");
    }

    public void Dispose()
    {
        // An IOException, such as one from a file still in use, leaves the temporary folder behind
        // instead of failing the run; other exceptions pass through.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the nearest one with the solution file, since
        // the publish needs the project's sources.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Winery.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository: no Winery.slnx above " + AppContext.BaseDirectory);
    }
}

/// <summary>The published program, copied into a folder that holds nothing else, run headless and in a window.</summary>
[Collection(WineryProcess.Collection)]
public sealed class PublishedProgramTests : IClassFixture<PublishedProgram>
{
    private readonly PublishedProgram published;

    public PublishedProgramTests(PublishedProgram published)
    {
        this.published = published;
    }

    [Fact]
    public void Publishing_gives_one_program_with_its_content_beside_it_and_the_desktop_entry()
    {
        // Sorted by ordinal value, so that neither the file system's order nor the culture
        // matters. The lists must match exactly: one stray or missing entry fails.
        var top = Directory.EnumerateFileSystemEntries(published.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(new[] { "content", "libraylib.so", "winery", "winery.desktop", "winery.png" }, top);
        Assert.True(File.Exists(Path.Combine(published.Folder, "content", "scenes", "plant.json")));
        // Trimmed, with the runtime inside.
        long megabytes = new FileInfo(Path.Combine(published.Folder, "winery")).Length >> 20;
        // The shift divides by 1,048,576 and drops the remainder, so sizes from 10 MiB to just
        // under 41 MiB pass.
        Assert.InRange(megabytes, 10, 40);
    }

    [Fact]
    public void The_published_program_plays_headless_from_a_folder_of_its_own_and_prints_only_the_report()
    {
        using var t = new TestEnvironment();
        string folder = Path.Combine(t.Home, "winery");
        string program = published.CopyTo(folder);
        var (code, stdout, stderr) = ProgramRun.Run(program, new[] { "--headless", "--seconds", "30" }, folder, t.Home);
        // Assert.True with a message, so that a failure shows what the program wrote to standard
        // error.
        Assert.True(code == ExitCodes.Ok, $"exit {code}: {stderr}");
        using var report = JsonDocument.Parse(stdout);
        var root = report.RootElement;
        // 30 seconds at 60 frames each.
        Assert.Equal(1800, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetArrayLength());
        // Frames without errors could also come from a plant that stands still, so something must
        // have been produced.
        Assert.True(root.GetProperty("productionRuns").GetInt32() > 0, stdout);
        // A quiet console: the run's info lines are in the log only.
        Assert.Equal("", stderr);
        // ProgramRun points XDG_STATE_HOME at the state folder under this home.
        string log = File.ReadAllText(Path.Combine(t.Home, "state", "winery", "winery.log"));
        Assert.Contains("TenjinConnected", log, StringComparison.Ordinal);

        (code, stdout, _) = ProgramRun.Run(program, new[] { "--version" }, folder, t.Home);
        Assert.Equal(ExitCodes.Ok, code);
        // Only the start is compared, because the commit changes from build to build.
        Assert.StartsWith("winery 1.0.0 (commit ", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void The_published_program_opens_its_window_draws_sixty_frames_and_saves_the_last()
    {
        using var t = new TestEnvironment();
        string folder = Path.Combine(t.Home, "winery");
        string program = published.CopyTo(folder);
        string shot = Path.Combine(t.Home, "shot.png");
        var (code, stdout, stderr) = ProgramRun.RunInWindow(program, new[] { "--frames", "60", "--screenshot", shot }, folder, t.Home);
        Assert.True(code == ExitCodes.Ok, $"exit {code}: {stderr}");
        Assert.Equal("", stdout);
        // Nothing but the game's own warnings (a virtual display has no sound device).
        Assert.All(ProgramRun.Lines(stderr), l => Assert.StartsWith("warning: ", l, StringComparison.Ordinal));
        var png = PngImage.Read(shot);
        // The window's own size, not the 1280 x 800 of the virtual screen that RunInWindow asks
        // for.
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // The graphics library's own lines reached the log through the game.
        var log = File.ReadAllLines(Path.Combine(t.Home, "state", "winery", "winery.log"));
        Assert.Contains(log, l => l.Contains(" info: raylib: ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains(" info: Drawing with ", StringComparison.Ordinal));
        // Except leaves the names that were not published, so this fails if the run wrote a new
        // entry beside the program.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Except(new[] { "content", "libraylib.so", "winery", "winery.desktop", "winery.png" }));
    }

    [Fact]
    public void The_published_program_needs_no_writable_home_folder()
    {
        using var t = new TestEnvironment();
        string folder = Path.Combine(t.Home, "winery");
        string program = published.CopyTo(folder);
        // ProgramRun.Run applies these after its own settings: HOME becomes a folder that was
        // never created, and each null removes the variable, so the program is given no usable
        // folder by either route.
        var nowhere = new Dictionary<string, string?>
        {
            ["HOME"] = Path.Combine(t.Home, "no-such-home"),
            ["XDG_CONFIG_HOME"] = null,
            ["XDG_STATE_HOME"] = null,
            ["XDG_DATA_HOME"] = null,
        };
        var (code, stdout, stderr) = ProgramRun.Run(program, new[] { "--headless", "--seconds", "2" }, folder, t.Home, nowhere);
        Assert.True(code == ExitCodes.Ok, $"exit {code}: {stderr}");
        using var report = JsonDocument.Parse(stdout);
        // The full 2 seconds were played, 120 frames.
        Assert.Equal(120, report.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_published_folder_without_its_graphics_library_still_plays_headless_and_refuses_a_window_in_one_line()
    {
        using var t = new TestEnvironment();
        string folder = Path.Combine(t.Home, "winery");
        string program = published.CopyTo(folder);
        // Deleted from this test's copy only; the shared published folder keeps its library for
        // the other tests.
        File.Delete(Path.Combine(folder, "libraylib.so"));

        // Run under a virtual display, so that the missing library is the only thing in the
        // window's way.
        var (code, _, stderr) = ProgramRun.RunInWindow(program, new[] { "--frames", "1" }, folder, t.Home);
        Assert.Equal(ExitCodes.NativeLibraryMissing, code);
        var line = Assert.Single(ProgramRun.Lines(stderr));
        Assert.StartsWith("winery: the graphics library (libraylib.so) is missing or cannot be loaded; ", line, StringComparison.Ordinal);

        (code, _, stderr) = ProgramRun.Run(program, new[] { "--headless", "--seconds", "1" }, folder, t.Home);
        Assert.True(code == ExitCodes.Ok, $"exit {code}: {stderr}");
    }
}

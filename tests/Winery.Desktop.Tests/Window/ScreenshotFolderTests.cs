/*
 * Checks which obstacle is named when a screenshot path cannot be used, first by asking
 * Screenshots.Problem directly, then by running the program in a window and reading its exit code
 * and error output. Each test builds its own temporary home with the files and folders that its
 * cases refer to.
 */
using Winery.Desktop.Cli;
using Winery.Desktop.Window;

namespace Winery.Desktop.Tests.Window;

/// <summary>A screenshot goes only where it was asked: a folder that is not there is an error, never made up.</summary>
[Collection(WineryProcess.Collection)]
public sealed class ScreenshotFolderTests
{
    [Theory]
    [InlineData("shot.png", false, null)]
    [InlineData("missing/shot.png", false, "the folder {home}/missing does not exist")]
    [InlineData("missing/deeper/shot.png", false, "the folder {home}/missing/deeper does not exist")]
    [InlineData("missing/deeper/shot.png", true, null)]
    [InlineData("file/shot.png", false, "{home}/file is a file, not a folder")]
    [InlineData("file/deeper/shot.png", true, "{home}/file is a file, not a folder")]
    [InlineData("folder", false, "{home}/folder is a folder")]
    [InlineData("folder/shot.png", false, null)]
    public void What_stands_in_the_way_of_a_screenshot_is_named(string path, bool makeFolders, string? expected)
    {
        using var t = new TestEnvironment();
        File.WriteAllText(Path.Combine(t.Home, "file"), "");
        Directory.CreateDirectory(Path.Combine(t.Home, "folder"));
        // A null expectation means nothing stands in the way. {home} is filled in here because
        // attribute arguments must be constants, while the home folder is known only at run time.
        // With makeFolders a missing folder is no obstacle, but a plain file on the way still is:
        // for file/deeper/shot.png the answer names file, not deeper.
        Assert.Equal(expected?.Replace("{home}", t.Home, StringComparison.Ordinal), Screenshots.Problem(Path.Combine(t.Home, path), makeFolders));
    }

    [Theory]
    [InlineData("nonexistent/dir/x.png", "the folder {home}/nonexistent/dir does not exist")]
    [InlineData("not-a-folder/x.png", "{home}/not-a-folder is a file, not a folder")]
    public void A_screenshot_into_a_folder_that_is_not_there_fails_with_exit_3_and_makes_nothing(string path, string why)
    {
        using var t = new TestEnvironment();
        File.WriteAllText(Path.Combine(t.Home, "not-a-folder"), "");
        string shot = Path.Combine(t.Home, path);
        var (code, _, error) = WineryProcess.RunWindow(t.Home, "--scene", WineryProcess.Fixture("demo.json"), "--frames", "3", "--screenshot", shot);
        Assert.True(code == ExitCodes.ScreenshotFailed, $"exit {code}: {error}");
        Assert.Contains($"The screenshot could not be saved to {shot}: {why.Replace("{home}", t.Home, StringComparison.Ordinal)}", error, StringComparison.Ordinal);
        Assert.DoesNotContain("already exists", error, StringComparison.Ordinal);
        // Checks the top missing folder, so even a partly made path would fail.
        Assert.False(Directory.Exists(Path.Combine(t.Home, "nonexistent")), "the missing folder was made");
    }
}

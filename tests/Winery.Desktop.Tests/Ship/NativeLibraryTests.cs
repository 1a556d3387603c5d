using System.Text.Json;
using Winery.Desktop.Cli;
using Winery.Desktop.Tests.Window;

namespace Winery.Desktop.Tests.Ship;

/// <summary>The built program with its graphics library taken away or broken: one line and its own exit code for the window, headless unharmed.</summary>
public sealed class NativeLibraryTests
{
    private static readonly string Library = Path.Combine("runtimes", "linux-x64", "native", "libraylib.so");

    [Theory]
    [InlineData("missing", "is missing or cannot be loaded")]
    [InlineData("cut short", "is missing or cannot be loaded")]
    [InlineData("another library", "is not the one this game was built with (it has no InitWindow)")]
    public void A_window_run_without_a_loadable_graphics_library_says_so_in_one_line_and_exits_6(string fault, string says)
    {
        using var t = new TestEnvironment();
        var replace = new Dictionary<string, string>();
        // A download that broke off: not a library at all.
        if (fault == "cut short") replace[Library] = "\x7fELF, or so it claims";
        string program = WineryProcess.LinkedCopy(Path.Combine(t.Home, "app"), replace);
        string library = Path.Combine(t.Home, "app", Library);
        if (fault == "missing") File.Delete(library);
        if (fault == "another library")
        {
            // A real shared library that every .NET install has, under the graphics library's name.
            File.Delete(library);
            File.Copy(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "libSystem.Native.so"), library);
        }

        // A display is named, so that only the library stands in the way.
        var (code, stdout, stderr) = ProgramRun.Run("dotnet", new[] { program, "--frames", "1" }, t.Home, t.Home,
            new Dictionary<string, string?> { ["DISPLAY"] = ":0" });
        Assert.Equal(ExitCodes.NativeLibraryMissing, code);
        string line = Assert.Single(ProgramRun.Lines(stderr));
        Assert.StartsWith("winery: the graphics library (libraylib.so) " + says, line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Equal("", stdout);

        // Headless never needed it.
        (code, stdout, _) = ProgramRun.Run("dotnet", new[] { program, "--headless", "--seconds", "1" }, t.Home, t.Home);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(60, JsonDocument.Parse(stdout).RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_headless_run_s_standard_output_is_the_json_report_and_nothing_else_even_when_verbose()
    {
        using var t = new TestEnvironment();
        var (code, stdout, stderr) = ProgramRun.Run("dotnet", new[] { WineryProcess.Program, "--headless", "--seconds", "20", "--verbose" }, t.Home, t.Home);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.StartsWith("{", stdout, StringComparison.Ordinal);
        Assert.EndsWith("}", stdout.TrimEnd('\n', '\r'), StringComparison.Ordinal);
        using var report = JsonDocument.Parse(stdout);
        Assert.Equal(1200, report.RootElement.GetProperty("frames").GetInt32());
        // The log lines went where they belong.
        Assert.Contains("Headless run of", stderr, StringComparison.Ordinal);
    }
}

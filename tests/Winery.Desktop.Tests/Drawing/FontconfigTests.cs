using Winery.Desktop.Drawing;

namespace Winery.Desktop.Tests.Drawing;

/// <summary>Asking fontconfig for the UI's font never holds up the start for longer than its bound.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class FontconfigTests
{
    private static string Script(string folder, string body)
    {
        string path = Path.Combine(folder, "fc-match");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Theory]
    // Hangs before it answers; answers but keeps running; answers through a child that keeps the output open.
    [InlineData("echo $$ > \"$(dirname \"$0\")/pid\"; sleep 600")]
    [InlineData("echo $$ > \"$(dirname \"$0\")/pid\"; printf /usr/share/fonts/x.ttf; sleep 600")]
    [InlineData("echo $$ > \"$(dirname \"$0\")/pid\"; (sleep 600) & printf /usr/share/fonts/x.ttf; wait")]
    public async Task A_fontconfig_that_does_not_finish_in_time_is_no_answer_and_is_ended(string body)
    {
        var folder = Directory.CreateTempSubdirectory("winery-fc-");
        try
        {
            string program = Script(folder.FullName, body);

            // The stand-in runs for ten minutes; the call must come back long before, with no answer.
            var call = Task.Run(() => UiFont.FindWithFontconfig("DejaVu Sans", program, timeoutMs: 300));
            var first = await Task.WhenAny(call, Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(first == call, "the call waited on the stand-in fc-match");
            Assert.Null(await call);

            int pid = int.Parse(File.ReadAllText(Path.Combine(folder.FullName, "pid")).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            // Killed, and reaped by the runtime: nothing of it is left running.
            for (int i = 0; i < 50 && Directory.Exists($"/proc/{pid}"); i++) await Task.Delay(20);
            Assert.False(Directory.Exists($"/proc/{pid}"), $"the stand-in fc-match ({pid}) is still running");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_prompt_answer_naming_a_truetype_file_is_taken()
    {
        var folder = Directory.CreateTempSubdirectory("winery-fc-");
        try
        {
            string font = Path.Combine(folder.FullName, "Sans.ttf");
            File.WriteAllBytes(font, new byte[] { 0, 1, 0, 0 });
            string program = Script(folder.FullName, $"printf '{font}'");

            Assert.Equal(font, UiFont.FindWithFontconfig("DejaVu Sans", program, timeoutMs: 5000));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}

using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Winery.Engine.Cameras;
using Winery.Engine.Input;
using Winery.Engine.Platform;
using Winery.Engine.Tests.Settings;
using Xunit.Abstractions;

namespace Winery.Engine.Tests.Input;

/// <summary>
/// An input script broken at random (cut short, bytes changed, tokens put in, half a character
/// escaped in a key or a value, bytes that are not text; or a link to a device, a FIFO or a folder
/// in its place) either loads and plays, or is refused at once with one line that names the file
/// (and the line, where there is one) in the game's own words.
/// </summary>
public class ScriptFileMutationTests(ITestOutputHelper output)
{
    private const int Mutations = 1000;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private const string Sound =
        "{\"view\": [1280, 720]}\n{\"t\": 0.5, \"down\": [640, 360]}\n{\"t\": 0.6, \"move\": [700, 380]}\n" +
        "{\"t\": 0.7, \"up\": [700, 380]}\n{\"t\": 1.0, \"wheel\": 2}\n{\"t\": 1.5, \"key\": \"F3\"}\n";

    private static readonly string[] Tokens =
    {
        "\"t\": 1, ", "\"down\": [1, 2], ", "\"up\"", "[1,2]", "NaN", "1e999", "-1", "\"Esc\"", "\n", "\r\n", "{", "}", "[", "]", ",", ":",
        "\"view\": [0, 0]", "{\"view\": [720, 1280]}\n", "\uFEFF", "\"\\uD800\"", "\"\\uDFAA\": 0, ", "\"a\\nb\": 1, ", "//", "null", "\"\"",
        new string('[', 70) + new string(']', 70),
    };

    /// <summary>Runtime wording a message for the player must not carry.</summary>
    private static readonly string[] RuntimeWords = { "LineNumber", "BytePositionInLine", "isFinalBlock", "(Parameter", "Exception", "JSON payload" };

    private sealed record Case(byte[] Bytes, OddFile? Odd);

    private static readonly Gen<Case> Cases = Gen.Frequency(
        (12, Gen.Select(Gen.Int[0, ByteEdit.Kinds - 1], Gen.Int, Gen.Int[0, 255], (k, a, c) => new ByteEdit(k, a, c)).Array[1, 4]
            .Select(edits => new Case(edits.Aggregate(Encoding.UTF8.GetBytes(Sound), (file, e) => e.Apply(file, Tokens)), null))),
        (1, Gen.Byte.Array[0, 64].Select(bytes => new Case(bytes, null))),
        (1, Gen.Int[0, OddFiles.All.Length - 1].Select(i => new Case(Array.Empty<byte>(), OddFiles.All[i]))));

    // Lines as the script reader counts them: a lone carriage return ends one too.
    private static int Lines(byte[] bytes)
    {
        using var reader = new StringReader(Encoding.UTF8.GetString(bytes));
        int lines = 0;
        while (reader.ReadLine() is not null) lines++;
        return lines;
    }

    [Fact]
    public void A_broken_script_file_loads_and_plays_or_is_refused_in_one_line_naming_file_and_line()
    {
        using var dir = new TempFolder();
        int tried = 0, loaded = 0, refused = 0, odd = 0;
        Cases.Sample(c =>
        {
            int n = Interlocked.Increment(ref tried);
            string file = dir[$"script-{n}.jsonl"];
            string? fifo = OddFiles.MakeOrWrite(file, c.Odd, c.Bytes);

            var outcome = OddFiles.Within<Exception?>(Patience, fifo, () =>
            {
                try
                {
                    var script = ScriptedInput.Load(file);
                    // A script that loads must also play, to its end and back again.
                    var snapshot = new InputSnapshot();
                    var screen = new Screen(640, 360);
                    for (double t = 0; t <= script.LastTime + 0.1; t += 0.05) script.Fill(snapshot, screen, t);
                    script.Fill(snapshot, screen, 0);
                    return null;
                }
                catch (InvalidDataException e)
                {
                    return e;
                }
            });

            if (outcome is null)
            {
                Assert.Null(c.Odd);
                Interlocked.Increment(ref loaded);
                return;
            }
            string message = outcome.Message;
            Assert.DoesNotContain('\n', message);
            Assert.DoesNotContain('\r', message);
            foreach (var word in RuntimeWords) Assert.DoesNotContain(word, message, StringComparison.Ordinal);
            if (c.Odd is not null)
            {
                Interlocked.Increment(ref odd);
                Assert.Equal($"Input script '{file}' {BoundedFile.NotRegular}.", message);
                return;
            }
            Interlocked.Increment(ref refused);
            var named = Regex.Match(message, $"^{Regex.Escape(file)}, line ([0-9]+)[,:] ");
            Assert.True(named.Success, $"not naming the file and line: {message}");
            Assert.InRange(int.Parse(named.Groups[1].Value, CultureInfo.InvariantCulture), 1, Lines(c.Bytes));
        }, iter: Mutations);

        output.WriteLine($"{tried} broken scripts tried: {loaded} loaded and played, {refused} refused, {odd} not files at all.");
        Assert.True(refused > tried / 2, $"only {refused} of {tried} scripts were refused: the edits are too mild to test anything");
        Assert.True(loaded > 0, "no edit left a playable script: the sound path is untested");
        Assert.True(odd > 0, "no device, FIFO or folder was tried");
    }
}

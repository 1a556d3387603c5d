using System.Text;
using System.Text.Json;
using CsCheck;
using Winery.Engine.Logging;
using Winery.Engine.Platform;
using Winery.Engine.Settings;
using Xunit.Abstractions;

namespace Winery.Engine.Tests.Settings;

/// <summary>
/// A settings file broken at random (cut short, bytes changed, values of the wrong kind, numbers
/// too large, NaN, nesting, bytes that are not text, half a character escaped in a key or a value;
/// or a link to a device, a FIFO or a folder in its place) opens without an exception or a wait: either it is
/// read as it is, or it is reported in one line, set aside unchanged and the game plays on with defaults.
/// </summary>
public class SettingsFileMutationTests(ITestOutputHelper output)
{
    /// <summary>Broken files each run tries.</summary>
    private const int Mutations = 1000;

    private const string Sound = "{\n  \"MusicOn\": 1,\n  \"SfxOn\": 0,\n  \"Vibration\": -1,\n  \"Level\": 12\n}\n";

    private static readonly string[] Tokens =
    {
        "1e999", "NaN", "-Infinity", "\"1\"", "[]", "{}", "null", "true", "2147483648", "-2147483649", "1.0", "1.5",
        "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]",
        "\"MusicOn\": 2", ",", "\uFEFF", "//", "/*", "\"\\ud800\"", "0x10", "+1", "01",
    };

    private static readonly Gen<byte[]> Files = Gen.OneOf(
        Gen.Select(Gen.Int[0, ByteEdit.Kinds - 1], Gen.Int, Gen.Int[0, 255], (k, a, c) => new ByteEdit(k, a, c)).Array[1, 4]
            .Select(edits => edits.Aggregate(Encoding.UTF8.GetBytes(Sound), (file, e) => e.Apply(file, Tokens))),
        Gen.Byte.Array[0, 64]);

    /// <summary>A broken file's bytes, or something that is not a file at all in its place.</summary>
    private sealed record Case(byte[] Bytes, OddFile? Odd);

    private static readonly Gen<Case> Cases = Gen.Frequency(
        (12, Files.Select(bytes => new Case(bytes, null))),
        (1, Gen.Int[0, OddFiles.All.Length - 1].Select(i => new Case(Array.Empty<byte>(), OddFiles.All[i]))));

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void A_broken_settings_file_is_read_or_set_aside_with_one_error_and_defaults()
    {
        using var dir = new TempFolder();
        int tried = 0, read = 0, setAside = 0, odd = 0;
        Cases.Sample(c =>
        {
            int n = Interlocked.Increment(ref tried);
            string file = dir[$"settings-{n}.json"];
            var bytes = c.Bytes;
            string? fifo = OddFiles.MakeOrWrite(file, c.Odd, bytes);
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);

            var store = OddFiles.Within(Patience, fifo, () => SettingsStore.Open(file, log));

            var expected = new Dictionary<string, int>();
            if (c.Odd is { } oddKind)
            {
                Interlocked.Increment(ref odd);
                var error = Assert.Single(sink.Errors);
                Assert.Equal($"Settings file {file}: it {BoundedFile.NotRegular}; moved it aside to {SettingsStore.BadFilePath(file)} and using default settings.", error);
                Assert.Empty(store.Values);
                Assert.False(Path.Exists(file));
                // Moved as it was: a link still leads where it led, a FIFO or folder is still one.
                var bad = new FileInfo(SettingsStore.BadFilePath(file));
                Assert.Equal(oddKind is OddFile.LinkToZero or OddFile.LinkToUrandom or OddFile.LinkToNull or OddFile.LinkToFifo, bad.LinkTarget is not null);
                Assert.Equal(oddKind == OddFile.Folder, Directory.Exists(bad.FullName));
            }
            else if (SettingsStore.Parse(bytes, expected) is null)
            {
                Interlocked.Increment(ref read);
                Assert.Empty(sink.Entries);
                Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), store.Values);
                Assert.Equal(bytes, File.ReadAllBytes(file));
            }
            else
            {
                Interlocked.Increment(ref setAside);
                var error = Assert.Single(sink.Errors);
                Assert.StartsWith($"Settings file {file}: ", error, StringComparison.Ordinal);
                Assert.DoesNotContain('\n', error);
                Assert.Empty(store.Values);
                Assert.False(File.Exists(file));
                Assert.Equal(bytes, File.ReadAllBytes(SettingsStore.BadFilePath(file)));
            }

            // Either way the store goes on working and writes a sound file.
            store.SetInt("MusicOn", 3);
            Assert.Equal(3, SettingsStore.Open(file, log).GetInt("MusicOn"));
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        }, iter: Mutations);

        output.WriteLine($"{tried} broken settings files tried: {read} read as they were, {setAside} set aside, {odd} not files at all.");
        Assert.True(odd > 0, "no device, FIFO or folder was tried");
        Assert.True(setAside > tried / 2, $"only {setAside} of {tried} files were set aside: the edits are too mild to test anything");
        Assert.True(read > 0, "no edit left a readable file: the sound path is untested");
    }
}

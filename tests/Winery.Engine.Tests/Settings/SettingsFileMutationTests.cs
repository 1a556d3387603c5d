using System.Text;
using System.Text.Json;
using CsCheck;
using Winery.Engine.Logging;
using Winery.Engine.Settings;
using Xunit.Abstractions;

namespace Winery.Engine.Tests.Settings;

/// <summary>
/// A settings file broken at random (cut short, bytes changed, values of the wrong kind, numbers
/// too large, NaN, nesting, bytes that are not text) opens without an exception: either it is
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

    /// <summary>One edit of the file's bytes, at a place taken modulo the file's length.</summary>
    private sealed record Edit(int Kind, int At, int Choice)
    {
        public byte[] Apply(byte[] file)
        {
            int at = file.Length == 0 ? 0 : (int)((uint)At % (uint)(file.Length + 1));
            var list = new List<byte>(file);
            switch (Kind)
            {
                case 0: return file[..at];
                case 1: list.Insert(at, (byte)Choice); break;
                case 2: if (at < list.Count) list.RemoveAt(at); break;
                case 3: if (at < list.Count) list[at] = (byte)Choice; break;
                default: list.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[(int)((uint)Choice % (uint)Tokens.Length)])); break;
            }
            return list.ToArray();
        }
    }

    private static readonly Gen<byte[]> Files = Gen.OneOf(
        Gen.Select(Gen.Int[0, 4], Gen.Int, Gen.Int[0, 255], (k, a, c) => new Edit(k, a, c)).Array[1, 4]
            .Select(edits => edits.Aggregate(Encoding.UTF8.GetBytes(Sound), (file, e) => e.Apply(file))),
        Gen.Byte.Array[0, 64]);

    [Fact]
    public void A_broken_settings_file_is_read_or_set_aside_with_one_error_and_defaults()
    {
        using var dir = new TempFolder();
        int tried = 0, read = 0, setAside = 0;
        Files.Sample(bytes =>
        {
            int n = Interlocked.Increment(ref tried);
            string file = dir[$"settings-{n}.json"];
            File.WriteAllBytes(file, bytes);
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);

            var store = SettingsStore.Open(file, log);

            var expected = new Dictionary<string, int>();
            if (SettingsStore.Parse(bytes, expected) is null)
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

        output.WriteLine($"{tried} broken settings files tried: {read} read as they were, {setAside} set aside.");
        Assert.True(setAside > tried / 2, $"only {setAside} of {tried} files were set aside: the edits are too mild to test anything");
        Assert.True(read > 0, "no edit left a readable file: the sound path is untested");
    }
}

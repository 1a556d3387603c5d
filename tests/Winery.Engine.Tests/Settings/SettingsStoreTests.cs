/*
 * Checks SettingsStore against real files, each test in a TempFolder of its own. The usual path is
 * Open, then SetInt or DeleteKey, which save without a separate call, and then a second Open on
 * the same path, which shows what reached the disk. NewLog supplies a log whose sink keeps its
 * entries in memory, so a test can demand silence or exactly one error. The failure tests follow
 * the same path with content that cannot be read, a bad copy that cannot be made and a folder that
 * cannot exist, and check that the values in memory go on working.
 */
using System.Text;
using System.Text.Json;
using Winery.Engine.Logging;
using Winery.Engine.Settings;

namespace Winery.Engine.Tests.Settings;

public class SettingsStoreTests
{
    /// <summary>
    /// Hands back the sink beside the log because the store takes only the log, while the
    /// assertions read the sink. A fresh pair per call keeps the entry counts to one test.
    /// </summary>
    private static (Log Log, MemoryLogSink Sink) NewLog()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    [Fact]
    public void Values_survive_a_reopen_and_the_file_is_one_json_object_of_integers()
    {
        using var dir = new TempFolder();
        // Neither folder in this path exists yet, so the first SetInt has to create both before it
        // can write.
        string file = dir["config/winery/settings.json"];
        var (log, sink) = NewLog();

        var store = SettingsStore.Open(file, log);
        Assert.False(store.HasKey("MusicOn"));
        Assert.Equal(7, store.GetInt("MusicOn", 7));
        store.SetInt("MusicOn", 1);
        store.SetInt("SfxOn", 0);
        store.SetInt("Negative", int.MinValue);
        // Four keys are set and this one is taken out again, so the file must end with three
        // properties. That shows DeleteKey saves too and does not only change memory.
        store.SetInt("Gone", 5);
        store.DeleteKey("Gone");

        var reopened = SettingsStore.Open(file, log);
        Assert.Equal(1, reopened.GetInt("MusicOn"));
        // The default 9 differs from the stored 0, so this passes only if a zero counts as a value
        // and not as a missing key.
        Assert.Equal(0, reopened.GetInt("SfxOn", 9));
        Assert.Equal(int.MinValue, reopened.GetInt("Negative"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Empty(sink.Entries);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.Equal(3, doc.RootElement.EnumerateObject().Count());
        Assert.Equal(1, doc.RootElement.GetProperty("MusicOn").GetInt32());
    }

    [Fact]
    public void Saving_replaces_the_file_and_leaves_no_temporary_files_behind()
    {
        using var dir = new TempFolder();
        string file = dir["settings.json"];
        var (log, _) = NewLog();
        var store = SettingsStore.Open(file, log);
        // Fifty saves go round five keys, so each key keeps the value of its last turn: i = 45 is
        // the last to write Key0 and i = 49 the last to write Key4.
        for (int i = 0; i < 50; i++) store.SetInt("Key" + (i % 5), i);

        // Lists the whole folder and not just the settings file, so one temporary file left by any
        // of the fifty saves breaks the equality.
        Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(dir.Path));
        var reopened = SettingsStore.Open(file, log);
        Assert.Equal(49, reopened.GetInt("Key4"));
        Assert.Equal(45, reopened.GetInt("Key0"));
    }

    [Fact]
    public void Temporary_files_left_by_a_writer_that_is_gone_are_cleared_at_open_and_a_live_writer_s_are_kept()
    {
        using var dir = new TempFolder();
        string file = dir["settings.json"];
        File.WriteAllText(file, "{\"MusicOn\": 0}\n");
        // Process ids past the kernel's largest never run; the init process (1) and this test always do.
        string gone = dir[".settings.json.4194999.0a1b2c.tmp"];
        string goneToo = dir[".settings.json.4194998.ffff.tmp"];
        string live = dir[$".settings.json.{Environment.ProcessId}.beef.tmp"];
        string init = dir[".settings.json.1.cafe.tmp"];
        // Carries the same dead process id as the first file but another settings file's name, so
        // clearing must match the name as well as the id.
        string other = dir[".other.json.4194999.0a1b2c.tmp"];
        foreach (var temp in new[] { gone, goneToo, live, init, other }) File.WriteAllText(temp, "{\"Mus");
        var (log, sink) = NewLog();

        var store = SettingsStore.Open(file, log);

        // The default is 1 and the file holds 0, so this shows the settings file itself was read
        // and not lost in the clearing.
        Assert.Equal(0, store.GetInt("MusicOn", 1));
        Assert.False(File.Exists(gone));
        Assert.False(File.Exists(goneToo));
        Assert.True(File.Exists(live) && File.Exists(init) && File.Exists(other));
        Assert.Empty(sink.Errors);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_nothing_is_written_until_a_change()
    {
        using var dir = new TempFolder();
        string file = dir["a/b/settings.json"];
        var (log, sink) = NewLog();
        var store = SettingsStore.Open(file, log);

        Assert.Empty(store.Values);
        Assert.False(Directory.Exists(dir["a"]));
        // Removing a key that is not there changes nothing, so it must not cause a save, which
        // would create the folder.
        store.DeleteKey("absent");
        Assert.False(Directory.Exists(dir["a"]));
        store.SetInt("MusicOn", 1);
        Assert.True(File.Exists(file));
        Assert.Empty(sink.Entries);
    }

    [Theory]
    [InlineData("{ \"MusicOn\": 1, ", "not valid JSON at line 1")]
    [InlineData("", "not valid JSON")]
    [InlineData("{\n  \"MusicOn\": 1,\n  \"SfxOn\": oops\n}", "not valid JSON at line 3")]
    [InlineData("[1, 2]", "expected a JSON object of integers, found an array")]
    [InlineData("42", "expected a JSON object of integers, found a number")]
    [InlineData("{ \"MusicOn\": \"yes\" }", "the value of \"MusicOn\" is not a 32-bit integer (\"yes\")")]
    [InlineData("{ \"MusicOn\": 1, \"SfxOn\": 0.5 }", "the value of \"SfxOn\" is not a 32-bit integer (0.5)")]
    [InlineData("{ \"Big\": 4294967296 }", "the value of \"Big\" is not a 32-bit integer (4294967296)")]
    [InlineData("{ \"Nested\": { \"a\": 1 } }", "the value of \"Nested\" is not a 32-bit integer")]
    [InlineData("{ \"\\ud800\": 1 }", "a key in it is not valid UTF-8 text")]
    // What the file holds is shown on the message's one line.
    [InlineData("{ \"a\\nb\": true }", "the value of \"a\\u000Ab\" is not a 32-bit integer (true)")]
    [InlineData("{ \"N\": {\n\"a\": 1 } }", "the value of \"N\" is not a 32-bit integer ({\\u000A\"a\": 1 })")]
    public void A_file_that_cannot_be_read_is_reported_once_set_aside_and_play_goes_on_with_defaults(string text, string fault)
    {
        using var dir = new TempFolder();
        string file = dir["settings.json"];
        byte[] original = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(file, original);
        var (log, sink) = NewLog();

        var store = SettingsStore.Open(file, log);

        var line = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(file, line.Message, StringComparison.Ordinal);
        Assert.Contains(fault, line.Message, StringComparison.Ordinal);
        // A file is taken whole or not at all: in the row where SfxOn is 0.5, MusicOn is a good 1
        // before it, yet no value may be kept.
        Assert.Empty(store.Values);
        Assert.Equal(1, store.GetInt("MusicOn", 1));
        Assert.Equal(original, File.ReadAllBytes(file + ".bad"));
        Assert.False(File.Exists(file));

        // The next change makes a fresh, readable file; the bad one stays for a person to look at.
        store.SetInt("SfxOn", 1);
        var reopened = SettingsStore.Open(file, log);
        Assert.Equal(1, reopened.GetInt("SfxOn"));
        // Still the one entry from the first Open, so neither the save nor the reopen of the fresh
        // file logged anything.
        Assert.Single(sink.Entries);
        Assert.Equal(original, File.ReadAllBytes(file + ".bad"));
    }

    [Fact]
    public void A_byte_order_mark_from_an_editor_is_still_a_readable_file()
    {
        using var dir = new TempFolder();
        string file = dir["settings.json"];
        // The encoder flag makes WriteAllText put the three bytes EF BB BF before the opening
        // brace, which a strict JSON reader would refuse.
        File.WriteAllText(file, "{ \"MusicOn\": 0 }", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var (log, sink) = NewLog();

        var store = SettingsStore.Open(file, log);

        Assert.Equal(0, store.GetInt("MusicOn", 1));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void A_bad_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        using var dir = new TempFolder();
        string file = dir["settings.json"];
        File.WriteAllText(file, "not json");
        // Something that is not a file stands where the bad copy would go.
        Directory.CreateDirectory(dir["settings.json.bad/inside"]);
        var (log, sink) = NewLog();

        var store = SettingsStore.Open(file, log);
        store.SetInt("MusicOn", 1);

        // Counted after SetInt as well as Open, so the change made in memory does not add a second
        // error.
        var line = Assert.Single(sink.Errors);
        Assert.Contains("memory only", line, StringComparison.Ordinal);
        Assert.Equal("not json", File.ReadAllText(file));
        Assert.Equal(1, store.GetInt("MusicOn"));
        // A null path is how the store shows that it no longer has a file to write to. The text on
        // disk therefore stays "not json" while GetInt still returns the new value.
        Assert.Null(store.FilePath);
    }

    [Fact]
    public void A_save_that_fails_keeps_the_values_and_reports_once()
    {
        using var dir = new TempFolder();
        // A plain file cannot have children, so the folder for blocker/settings.json can never be
        // created and both saves below fail.
        File.WriteAllText(dir["blocker"], "a file where the folder should be");
        var (log, sink) = NewLog();
        var store = SettingsStore.Open(dir["blocker/settings.json"], log);

        store.SetInt("MusicOn", 1);
        store.SetInt("SfxOn", 0);

        Assert.Equal(1, store.GetInt("MusicOn"));
        Assert.Equal(0, store.GetInt("SfxOn", 1));
        // Two changes failed to save but only one error is logged, so a player who changes many
        // settings does not fill the log.
        var line = Assert.Single(sink.Errors);
        Assert.Contains("could not be saved", line, StringComparison.Ordinal);
        Assert.Equal(new[] { dir["blocker"] }, Directory.GetFileSystemEntries(dir.Path));
    }
}

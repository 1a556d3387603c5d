using Winery.Engine.Animation;
using Winery.Engine.Audio;
using Winery.Engine.Core;
using Winery.Engine.Data;
using Winery.Engine.Input;
using Winery.Engine.Logging;
using Winery.Engine.Platform;
using Winery.Engine.Settings;
using Winery.Engine.Tests.Settings;

namespace Winery.Engine.Tests.Platform;

/// <summary>
/// Every reader of content and user files meets a device, a FIFO or a folder where its file
/// should be, and a file over its limit: each answers at once with one line naming the file,
/// in the way it reports any unreadable file.
/// </summary>
public class OddFileReaderTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public enum Reader
    {
        Scene,
        Template,
        Settings,
        InputScript,
        AnimatorGraph,
        SoundRecipe,
    }

    /// <summary>Where each reader looks, under a content (or settings) folder.</summary>
    private static string FileOf(Reader reader) => reader switch
    {
        Reader.Scene => "scenes/odd.json",
        Reader.Template => "templates/odd.json",
        Reader.Settings => "settings.json",
        Reader.InputScript => "odd.jsonl",
        Reader.AnimatorGraph => "animators/odd.json",
        _ => "sounds/odd.json",
    };

    private static string PathFor(TempFolder folder, Reader reader)
    {
        string path = folder[FileOf(reader)];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>Checks that <paramref name="message"/> is one line naming the reader's file and saying <paramref name="problem"/>.</summary>
    private static void AssertOneLine(string message, Reader reader, string problem)
    {
        Assert.DoesNotContain('\n', message);
        Assert.Contains(FileOf(reader).Split('/')[^1], message, StringComparison.Ordinal);
        Assert.Contains(problem, message, StringComparison.Ordinal);
    }

    public static TheoryData<Reader, OddFile> ReadersAndOddFiles() => OddFiles.With(Enum.GetValues<Reader>());

    [Theory]
    [MemberData(nameof(ReadersAndOddFiles))]
    public void A_reader_refuses_what_is_not_a_regular_file_in_one_line(Reader reader, OddFile kind)
    {
        using var folder = new TempFolder();
        string path = PathFor(folder, reader);
        string? fifo = OddFiles.Make(path, kind);

        string message = OddFiles.Within(Patience, fifo, () => Read(reader, folder.Path, path));

        // The animator system looks for a file before it reads one, and a folder is no file to it.
        AssertOneLine(message, reader, reader == Reader.AnimatorGraph && kind == OddFile.Folder ? "no such animator graph" : BoundedFile.NotRegular);
    }

    public static TheoryData<Reader, int> ReadersAndLimits() => new()
    {
        { Reader.Scene, DataReader.MaxBytes },
        { Reader.Template, DataReader.MaxBytes },
        { Reader.Settings, SettingsStore.MaxFileBytes },
        { Reader.InputScript, (int)ScriptedInput.MaxFileBytes },
        { Reader.AnimatorGraph, AnimatorController.MaxFileBytes },
        { Reader.SoundRecipe, AudioSystem.MaxRecipeBytes },
    };

    [Theory]
    [MemberData(nameof(ReadersAndLimits))]
    public void A_reader_refuses_a_file_over_its_limit_in_one_line(Reader reader, int limit)
    {
        using var folder = new TempFolder();
        string path = PathFor(folder, reader);
        // Sparse: the size is real to every reader, the disk holds next to nothing.
        using (var file = new FileStream(path, FileMode.CreateNew)) file.SetLength(limit + 1L);

        string message = Read(reader, folder.Path, path);

        AssertOneLine(message, reader, BoundedFile.TooLarge(limit));
    }

    /// <summary>Reads <paramref name="path"/> the way <paramref name="reader"/> does; the message it refuses it with.</summary>
    private static string Read(Reader reader, string root, string path)
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowFailures = true, ContentRoot = root });
        switch (reader)
        {
            case Reader.Scene:
                return Assert.Single(Assert.Throws<SceneLoadException>(() => runtime.LoadSceneNow(path)).Problems);
            case Reader.Template:
                return Assert.Single(Assert.Throws<SceneLoadException>(() => runtime.LoadTemplate("odd")).Problems);
            case Reader.Settings:
            {
                var log = new Log();
                var sink = new MemoryLogSink();
                log.AddSink(sink);
                var store = SettingsStore.Open(path, log);
                // Set aside like a broken file: defaults now, and a regular file on the next save.
                Assert.Empty(store.Values);
                Assert.True(Path.Exists(SettingsStore.BadFilePath(path)));
                store.SetInt("MusicOn", 1);
                Assert.Equal(1, SettingsStore.Open(path, log).GetInt("MusicOn"));
                return Assert.Single(sink.Errors);
            }
            case Reader.InputScript:
                return Assert.Throws<InvalidDataException>(() => ScriptedInput.Load(path)).Message;
            case Reader.AnimatorGraph:
                return Assert.Throws<AnimatorControllerException>(() => runtime.CreateObject("x").AddComponent(new Animator { controller = "odd" })).Message;
            default:
                return Assert.Throws<SoundRecipeException>(() => runtime.Audio.LoadClip("odd")).Message;
        }
    }
}

using System.Text.Json;
using Winery.Engine.Logging;
using Winery.Engine.Platform;

namespace Winery.Engine.Settings;

/// <summary>
/// Stored settings: integers by string key. A store made with <c>new</c> lives in memory only
/// (tests, tools); a store from <see cref="Open"/> is kept in one small JSON file, an object of
/// integers, and writes every change through at once, so that a game that is killed keeps what
/// it had set. Setting a value a key already has writes nothing.
/// </summary>
/// <remarks>
/// Every save replaces the whole file atomically: the new text goes to a temporary file in the
/// same folder, is flushed to the disk, and is then renamed over the old file, so that a crash
/// leaves either the old file or the new one, never a torn one. A file that cannot be read (a
/// broken one, one larger than <see cref="MaxFileBytes"/>, or a link to a device or a FIFO in its
/// place) is reported once, moved aside to <c>settings.json.bad</c> (replacing an older one) and
/// the game plays on with defaults; if even the move fails, the store keeps its values in memory
/// and never writes over a file it could not read.
/// </remarks>
public sealed class SettingsStore
{
    /// <summary>A settings file is a few dozen bytes; a file far larger is not one, and is set aside unread.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Log? log;
    private bool saveFailureReported;

    /// <summary>A store that lives in memory only (tests, headless tools).</summary>
    public SettingsStore()
    {
    }

    private SettingsStore(string path, Log log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The file the store is kept in; null for a store in memory only.</summary>
    public string? FilePath { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>
    /// Opens the settings kept at <paramref name="path"/>. A missing file (or folder) is an empty
    /// store, made on the first save. A file that cannot be read is reported on
    /// <paramref name="log"/> by one error line naming the file and the fault, and is set aside.
    /// </summary>
    public static SettingsStore Open(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        var store = new SettingsStore(Path.GetFullPath(path), log);
        store.RemoveStaleTemporaries();
        store.Load();
        return store;
    }

    // A game killed while it wrote leaves its temporary file behind (the settings file itself is
    // whole: it is replaced only by a finished one). The name holds the writer's process id, so a
    // file whose writer is gone is litter; one whose writer still runs may be a save in progress.
    private void RemoveStaleTemporaries()
    {
        string? folder = Path.GetDirectoryName(FilePath);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        string prefix = TemporaryPrefix(FilePath!);
        IEnumerable<string> files;
        try
        {
            files = Directory.GetFiles(folder, prefix + "*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            var rest = Path.GetFileName(file).AsSpan(prefix.Length);
            int dot = rest.IndexOf('.');
            if (dot <= 0 || !int.TryParse(rest[..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int writer)) continue;
            if (writer == Environment.ProcessId || IsRunning(writer)) continue;
            TryDelete(file);
        }
    }

    private static string TemporaryPrefix(string path) => $".{Path.GetFileName(path)}.";

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The name a file that could not be read is moved to.</summary>
    public static string BadFilePath(string path) => path + ".bad";

    private void Load()
    {
        var path = FilePath!;
        string? fault;
        try
        {
            fault = Parse(BoundedFile.ReadAllBytes(path, MaxFileBytes), values);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (FileRefusedException e)
        {
            // A link to a device or a FIFO in the file's place is a broken settings file like any other.
            fault = $"it {e.Problem}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = $"it could not be read ({e.Message})";
        }
        if (fault is null) return;

        values.Clear();
        string bad = BadFilePath(path);
        try
        {
            MoveAside(path, bad);
            log!.Error($"Settings file {path}: {fault}; moved it aside to {bad} and using default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over a file we could not read would lose it: keep the settings in memory only.
            FilePath = null;
            log!.Error($"Settings file {path}: {fault}; it could not be moved aside either ({e.Message}), so settings are kept in memory only this run.");
        }
    }

    // A link, device node or FIFO is renamed as it is (what it points to is left alone); a folder
    // in the file's place is renamed too, over an older bad file but never over an older bad folder.
    private static void MoveAside(string path, string bad)
    {
        if (!Directory.Exists(path))
        {
            File.Move(path, bad, overwrite: true);
            return;
        }
        if (File.Exists(bad)) File.Delete(bad);
        Directory.Move(path, bad);
    }

    /// <summary>Reads a JSON object of integers into <paramref name="into"/>; the fault found, or null.</summary>
    internal static string? Parse(byte[] json, IDictionary<string, int> into)
    {
        // An editor may have saved it with a byte order mark; that is still the same text.
        var text = new ReadOnlyMemory<byte>(json);
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"expected a JSON object of integers, found {Describe(root.ValueKind)}";
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
                    return $"the value of \"{MessageText.Shown(property.Name)}\" is not a 32-bit integer ({Show(value)})";
                into[property.Name] = number;
            }
            return null;
        }
        catch (JsonException e)
        {
            // The reader's positions are zero-based; people count lines from one.
            string at = e.LineNumber is long line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            return $"it is not valid JSON{at}";
        }
        catch (InvalidOperationException)
        {
            // Thrown when a key is read whose bytes are not UTF-8, or that escapes half a character.
            return "a key in it is not valid UTF-8 text";
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    // The raw text of an object or array can run over lines; the message is one.
    private static string Show(JsonElement value) => MessageText.Shown(value.GetRawText());

    /// <summary>Writes the whole store to its file now; nothing for a store in memory.</summary>
    public void Save()
    {
        var path = FilePath;
        if (path is null) return;
        string? folder = Path.GetDirectoryName(path);
        string temp = Path.Combine(folder ?? ".", $"{TemporaryPrefix(path)}{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                {
                    writer.WriteStartObject();
                    foreach (var pair in values) writer.WriteNumber(pair.Key, pair.Value);
                    writer.WriteEndObject();
                }
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // Once per run of failures: a read-only disk would otherwise repeat it on every change.
            if (!saveFailureReported) log?.Error($"Settings file {path}: could not be saved ({e.Message}); the old file is unchanged.");
            saveFailureReported = true;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next save uses a new name, so it is only litter.
        }
    }
}

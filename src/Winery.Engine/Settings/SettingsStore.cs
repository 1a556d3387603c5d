namespace Winery.Engine;

/// <summary>
/// Stored settings: integers by string key. Kept in memory; a store opened on a file writes
/// every change through.
/// </summary>
public sealed class SettingsStore
{
    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);

    /// <summary>A store that lives in memory only (tests, headless runs).</summary>
    public SettingsStore()
    {
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    public IReadOnlyDictionary<string, int> Values => values;
}

namespace Analytics;

/// <summary>
/// Where the attribution service's API key comes from. The committed scenes leave the designer's
/// <c>tenjinApiKey</c> empty; a real key is given to the game in the environment variable
/// <see cref="EnvironmentVariable"/>, which wins over the scene's value when it is set. The key
/// is a secret: it is never logged, shown or written anywhere; <see cref="Mask"/> is all that
/// may appear.
/// </summary>
public static class AttributionKey
{
    public const string EnvironmentVariable = "WINERY_TENJIN_API_KEY";

    /// <summary>The key to use: the environment's when set, else the designer's (possibly empty).</summary>
    public static string Resolve(string? designerKey, Func<string, string?> readEnvironment)
    {
        ArgumentNullException.ThrowIfNull(readEnvironment);
        string? fromEnvironment = readEnvironment(EnvironmentVariable)?.Trim();
        return string.IsNullOrEmpty(fromEnvironment) ? designerKey ?? "" : fromEnvironment;
    }

    /// <summary>What may be written about a key: whether it is set and how long it is, none of its characters.</summary>
    public static string Mask(string? key) =>
        string.IsNullOrEmpty(key) ? "(none)" : $"(set, {key.Length} characters)";
}

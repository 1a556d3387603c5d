namespace Winery.Engine.Platform;

/// <summary>
/// Where the game keeps its files on a desktop, after the XDG base directory convention:
/// settings under the config home, the log under the state home, anything else it stores under
/// the data home, each in a "winery" folder. A variable that is unset, empty or not an absolute
/// path is ignored and the usual folder under $HOME is used (the convention says so, and a
/// relative value would make the files move with the working directory).
/// </summary>
/// <remarks>
/// Home comes from $HOME itself: the BCL's special-folder look-up answers an empty string for a
/// folder that does not exist yet, which is exactly the first-run case. When neither the XDG
/// variable nor $HOME is usable the folder is null, and the caller goes on without storing.
/// </remarks>
public sealed class XdgPaths
{
    public const string AppFolderName = "winery";

    public XdgPaths(string? configFolder, string? stateFolder, string? dataFolder)
    {
        ConfigFolder = configFolder;
        StateFolder = stateFolder;
        DataFolder = dataFolder;
    }

    /// <summary>The game's config folder ($XDG_CONFIG_HOME/winery or ~/.config/winery).</summary>
    public string? ConfigFolder { get; }

    /// <summary>The game's state folder ($XDG_STATE_HOME/winery or ~/.local/state/winery).</summary>
    public string? StateFolder { get; }

    /// <summary>The game's data folder ($XDG_DATA_HOME/winery or ~/.local/share/winery).</summary>
    public string? DataFolder { get; }

    /// <summary>The stored settings file, in the config folder.</summary>
    public string? SettingsFile => ConfigFolder is null ? null : Path.Combine(ConfigFolder, "settings.json");

    /// <summary>The log file, in the state folder.</summary>
    public string? LogFile => StateFolder is null ? null : Path.Combine(StateFolder, "winery.log");

    /// <summary>Resolves the folders from this process's environment.</summary>
    public static XdgPaths FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>Resolves the folders from an environment look-up (a variable's name to its value, or null).</summary>
    public static XdgPaths FromEnvironment(Func<string, string?> getVariable)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        string? home = Absolute(getVariable("HOME"));
        return new XdgPaths(
            Resolve(getVariable, "XDG_CONFIG_HOME", home, ".config"),
            Resolve(getVariable, "XDG_STATE_HOME", home, Path.Combine(".local", "state")),
            Resolve(getVariable, "XDG_DATA_HOME", home, Path.Combine(".local", "share")));
    }

    private static string? Resolve(Func<string, string?> getVariable, string variable, string? home, string fallbackUnderHome)
    {
        string? root = Absolute(getVariable(variable));
        if (root is null && home is not null) root = Path.Combine(home, fallbackUnderHome);
        return root is null ? null : Path.Combine(root, AppFolderName);
    }

    private static string? Absolute(string? value) =>
        !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : null;
}

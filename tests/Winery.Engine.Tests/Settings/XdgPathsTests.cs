/*
 * Checks how XdgPaths picks its config, state and data folders from environment variables. Resolve
 * feeds FromEnvironment a lookup over a small table in place of the real environment, so the
 * results do not depend on the machine. The tests go through the order of choice: an absolute XDG
 * value, then the home folder, then null.
 */
using Winery.Engine.Platform;

namespace Winery.Engine.Tests.Settings;

public class XdgPathsTests
{
    private static XdgPaths Resolve(params (string Name, string? Value)[] variables)
    {
        var map = variables.ToDictionary(v => v.Name, v => v.Value);
        // A variable left out of the table comes back as null, the same as one that is not set.
        return XdgPaths.FromEnvironment(name => map.GetValueOrDefault(name));
    }

    [Fact]
    public void Absolute_xdg_variables_win_and_each_gets_a_winery_folder()
    {
        var paths = Resolve(("HOME", "/home/ana"), ("XDG_CONFIG_HOME", "/cfg"), ("XDG_STATE_HOME", "/st"), ("XDG_DATA_HOME", "/dat"));
        Assert.Equal("/cfg/winery", paths.ConfigFolder);
        Assert.Equal("/st/winery", paths.StateFolder);
        Assert.Equal("/dat/winery", paths.DataFolder);
        Assert.Equal("/cfg/winery/settings.json", paths.SettingsFile);
        Assert.Equal("/st/winery/winery.log", paths.LogFile);
    }

    /// <summary>
    /// No shell expands these values, so "~/.config" is a relative path like the others and is
    /// passed over.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/config")]
    [InlineData("./cfg")]
    [InlineData("~/.config")]
    public void Unset_empty_or_relative_xdg_values_fall_back_to_the_home_folder(string? value)
    {
        var paths = Resolve(("HOME", "/home/ana"), ("XDG_CONFIG_HOME", value), ("XDG_STATE_HOME", value), ("XDG_DATA_HOME", value));
        Assert.Equal("/home/ana/.config/winery", paths.ConfigFolder);
        Assert.Equal("/home/ana/.local/state/winery", paths.StateFolder);
        Assert.Equal("/home/ana/.local/share/winery", paths.DataFolder);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("home/ana")]
    public void Without_an_absolute_home_only_absolute_xdg_folders_are_known(string? home)
    {
        var paths = Resolve(("HOME", home), ("XDG_STATE_HOME", "/st"));
        Assert.Null(paths.ConfigFolder);
        // The settings file lies inside the config folder, so it is null whenever that folder is.
        Assert.Null(paths.SettingsFile);
        Assert.Null(paths.DataFolder);
        Assert.Equal("/st/winery/winery.log", paths.LogFile);
    }
}

using Winery.Desktop.Window;

namespace Winery.Desktop.Tests.Start;

/// <summary>The window's start skips Xlib's compose table only where it is Xlib's default one.</summary>
public sealed class ComposeTableTests
{
    [Theory]
    [InlineData(null, true, "/dev/null")]
    [InlineData("", true, "/dev/null")]
    [InlineData("/home/player/.XCompose", true, null)]
    [InlineData(null, false, null)]
    public void An_empty_table_is_given_on_linux_unless_the_player_named_one(string? players, bool onLinux, string? expected)
    {
        var variables = new Dictionary<string, string?> { [ComposeTable.Variable] = players };
        Assert.Equal(expected, ComposeTable.ValueFor(name => variables.GetValueOrDefault(name), onLinux));
    }
}

namespace Winery.Desktop.Cli;

/// <summary>The options read from a command line, or the one line that says why it is wrong.</summary>
internal readonly record struct ParseResult(CommandLineOptions? Options, string? Error)
{
    public static ParseResult Ok(CommandLineOptions options) => new(options, null);

    public static ParseResult Fail(string error) => new(null, error);
}

using Winery.Desktop.Cli;
using Winery.Desktop.Headless;

namespace Winery.Desktop;

/// <summary>The <c>winery</c> program: reads the command line and hands over to the mode it asks for.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, HostEnvironment.FromProcess());

    internal static int Run(IReadOnlyList<string> args, HostEnvironment env)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            env.Error.WriteLine($"winery: {parsed.Error} (see 'winery --help')");
            return ExitCodes.Usage;
        }

        return options.Mode switch
        {
            HostMode.Help => PrintHelp(env),
            HostMode.Headless => HeadlessRunner.Run(options, env),
            _ => RunWindow(options, env),
        };
    }

    private static int PrintHelp(HostEnvironment env)
    {
        env.Out.WriteLine(CommandLine.HelpText);
        return ExitCodes.Ok;
    }

    // The windowed game is not part of this build yet.
    private static int RunWindow(CommandLineOptions options, HostEnvironment env)
    {
        _ = options;
        env.Error.WriteLine("winery: this build has no window yet; run 'winery --headless' to play the plant without one.");
        return ExitCodes.Usage;
    }
}

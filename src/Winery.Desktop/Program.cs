using Winery.Desktop.Cli;
using Winery.Desktop.Headless;
using Winery.Desktop.Window;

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
            _ => WindowHost.Run(options, env),
        };
    }

    private static int PrintHelp(HostEnvironment env)
    {
        env.Out.WriteLine(CommandLine.HelpText);
        return ExitCodes.Ok;
    }
}

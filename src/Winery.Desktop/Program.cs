using Winery.Desktop.Cli;
using Winery.Desktop.Headless;
using Winery.Desktop.Window;
using Winery.Engine.Logging;

namespace Winery.Desktop;

/// <summary>The <c>winery</c> program: reads the command line and hands over to the mode it asks for.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, HostEnvironment.FromProcess());

    internal static int Run(IReadOnlyList<string> args, HostEnvironment env) => Run(args, env, NativeLibraryCheck.GraphicsLibraryProblem);

    /// <param name="graphicsProblem">Whether the window's native library loads (null when it does); tests break it on purpose.</param>
    internal static int Run(IReadOnlyList<string> args, HostEnvironment env, Func<string?> graphicsProblem)
    {
        // A window's display checks load the GL driver: they start while the command line is read.
        // So do the log file and the settings, which the scene's load waits for.
        bool mayOpenWindow = WindowGuess.MayOpenWindow(args);
        using var display = mayOpenWindow ? DisplayStart.Begin(env.GetVariable) : null;
        using var early = mayOpenWindow ? EarlyHost.Begin(env) : null;
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            env.Error.WriteLine($"winery: {parsed.Error} (see 'winery --help')");
            return ExitCodes.Usage;
        }
        if (env.ConsoleSink is ConsoleLogSink console) console.MinimumLevel = options.ConsoleLevel;
        early?.ReleaseConsole();

        switch (options.Mode)
        {
            case HostMode.Help:
                env.Out.WriteLine(CommandLine.HelpText);
                return ExitCodes.Ok;
            case HostMode.Version:
                env.Out.WriteLine(BuildInfo.VersionLine);
                return ExitCodes.Ok;
            case HostMode.Complete:
                return CommandLine.ParseRaw(args).Invoke(new System.CommandLine.InvocationConfiguration { Output = env.Out, Error = env.Error });
            case HostMode.Headless:
                return HeadlessRunner.Run(options, env);
        }
        // Headless runs never touch the graphics library, so only the window needs it.
        if (graphicsProblem() is { } problem)
        {
            env.Error.WriteLine(problem);
            return ExitCodes.NativeLibraryMissing;
        }
        return WindowHost.Run(options, env, display: display, early: early);
    }
}

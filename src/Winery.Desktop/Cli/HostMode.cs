namespace Winery.Desktop.Cli;

/// <summary>What the command line asked the program to do.</summary>
internal enum HostMode
{
    /// <summary>Open the window and play.</summary>
    Window,

    /// <summary>Play without a window at a fixed step, then print a report.</summary>
    Headless,

    /// <summary>Print the options and stop.</summary>
    Help,

    /// <summary>Print the version and commit and stop.</summary>
    Version,

    /// <summary>Answer the shell's completion request (the <c>[suggest]</c> directive) and stop.</summary>
    Complete,
}

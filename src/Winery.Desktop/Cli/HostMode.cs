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
}

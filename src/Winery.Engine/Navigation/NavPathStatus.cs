namespace Winery.Engine.Navigation;

/// <summary>How far a computed path gets.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the destination (or the walkable point nearest to it).</summary>
    Complete = 0,

    /// <summary>The destination cannot be reached; the path ends at the nearest point that can.</summary>
    Partial = 1,

    /// <summary>There is no path: no walkable ground near the start.</summary>
    Invalid = 2,
}

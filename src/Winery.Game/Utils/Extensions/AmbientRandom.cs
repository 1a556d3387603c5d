using Winery.Engine.Core;

namespace Utils.Extensions;

/// <summary>
/// The helpers that draw random numbers have no receiver that knows a runtime, so they use the
/// one running on this thread: every draw of a run comes from the same seeded source.
/// </summary>
internal static class AmbientRandom
{
    public static RandomSource Source =>
        Runtime.Current?.Random ?? throw new InvalidOperationException("No runtime is running on this thread to draw random numbers from.");
}

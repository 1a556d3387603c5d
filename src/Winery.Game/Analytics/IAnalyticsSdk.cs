namespace Analytics;

/// <summary>The analytics SDK, as far as the game uses it.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the SDK; calling it again is harmless.</summary>
    void Initialize();
}

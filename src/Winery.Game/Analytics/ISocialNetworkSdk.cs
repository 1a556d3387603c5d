namespace Analytics;

/// <summary>The social-network SDK, as far as the game uses it: start it and report app activations.</summary>
public interface ISocialNetworkSdk
{
    /// <summary>True once initialization has succeeded.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; calls <paramref name="onInitComplete"/> once when it has ended, successfully or not.</summary>
    void Init(Action onInitComplete);

    /// <summary>Counts a launch or return of the app.</summary>
    void ActivateApp();
}

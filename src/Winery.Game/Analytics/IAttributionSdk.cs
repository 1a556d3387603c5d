namespace Analytics;

/// <summary>The install-attribution SDK, as far as the game uses it.</summary>
public interface IAttributionSdk
{
    /// <summary>The client for <paramref name="apiKey"/>. The key is a secret: implementations never log or show it.</summary>
    IAttributionClient GetInstance(string apiKey);
}

/// <summary>One attribution client.</summary>
public interface IAttributionClient
{
    /// <summary>Reports the app's start or resumption to the attribution service.</summary>
    void Connect();
}

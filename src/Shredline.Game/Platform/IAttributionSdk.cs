namespace Shredline.Game.Platform;

/// <summary>
/// An install-attribution service: started with its credentials, it reports once where this install
/// came from (the conversion data), or that it could not tell.
/// </summary>
public interface IAttributionSdk
{
    /// <summary>Names the service in log lines.</summary>
    string Name { get; }

    bool IsStarted { get; }

    void Initialize(string appId, string key);

    /// <summary>The player's analytics consent.</summary>
    void SetConsent(bool granted);

    void Start();

    /// <summary>The push token for uninstall tracking.</summary>
    void SetUninstallToken(string token);

    /// <summary>A click on a cross-promotion: attribute it and open the other app's page.</summary>
    void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters);

    /// <summary>Hands over results that have arrived (main thread).</summary>
    void Tick();

    GameEvent<IReadOnlyDictionary<string, string>> ConversionDataReceived { get; }

    GameEvent<string> ConversionDataFailed { get; }
}

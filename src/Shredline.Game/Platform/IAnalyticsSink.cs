namespace Shredline.Game.Platform;

/// <summary>
/// Where analytics events go. Parameters are texts or 32-bit integers; other values are written as
/// their text. Each event becomes one JSON line with its UTC moment.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>Names the sink ("mobile", "engine").</summary>
    string Name { get; }

    void SendEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);

    void SetProperty(string name, string value);

    /// <summary>The player's analytics consent; events are still written locally, uploads wait for it.</summary>
    void SetConsent(bool granted);
}

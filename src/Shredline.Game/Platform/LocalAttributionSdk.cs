/*
 * Imitates an attribution service with a single pending flag: Start sets it, and the next Tick
 * clears it and raises ConversionDataReceived with data built from the constructor's media source
 * and campaign. Initialize only writes a log line, so the answer depends on Start and Tick alone.
 * Consent, the uninstall token and cross-promotion clicks are just recorded.
 */
namespace Shredline.Game.Platform;

/// <summary>
/// Attribution on the desktop: the install is organic unless the settings name a media source; the
/// answer arrives in the first tick after the start, as a service's answer would.
/// </summary>
public sealed class LocalAttributionSdk(string name, string? mediaSource = null, string? campaign = null) : IAttributionSdk
{
    /// <summary>
    /// True only between Start and the following Tick. IsStarted is never reset, so an instance
    /// answers at most once.
    /// </summary>
    private bool answerDue;

    public string Name { get; } = name;

    public bool IsStarted { get; private set; }

    public bool? Consent { get; private set; }

    public string? UninstallToken { get; private set; }

    /// <summary>Cross-promotion clicks seen (app id, campaign).</summary>
    public List<(string AppId, string Campaign)> Attributed { get; } = new();

    public GameEvent<IReadOnlyDictionary<string, string>> ConversionDataReceived { get; } = new("Attribution.ConversionDataReceived");

    public GameEvent<string> ConversionDataFailed { get; } = new("Attribution.ConversionDataFailed");

    public void Initialize(string appId, string key) =>
        Log.Info($"{Name}: local attribution ({(string.IsNullOrWhiteSpace(mediaSource) ? "organic" : "media source " + mediaSource)}).");

    public void SetConsent(bool granted) => Consent = granted;

    public void Start()
    {
        if (IsStarted) return;
        IsStarted = true;
        answerDue = true;
    }

    public void SetUninstallToken(string token) => UninstallToken = token;

    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters)
    {
        // Null arguments are stored as empty texts, so the recorded pairs hold no nulls.
        Attributed.Add((appId ?? "", campaign ?? ""));
        Log.Info($"{Name}: cross-promotion click for '{appId}' ({campaign}); there is no store on this machine.");
    }

    public void Tick()
    {
        if (!answerDue) return;
        // Cleared before the event is raised, so a handler that calls Tick again cannot trigger a
        // second answer.
        answerDue = false;
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        // A blank media source counts as organic, and a campaign given without a source is then
        // ignored.
        if (string.IsNullOrWhiteSpace(mediaSource))
        {
            data["af_status"] = "Organic";
        }
        else
        {
            data["af_status"] = "Non-organic";
            data["media_source"] = mediaSource.Trim();
            // The key is left out when the campaign is blank, so readers must allow for its
            // absence.
            if (!string.IsNullOrWhiteSpace(campaign)) data["campaign"] = campaign.Trim();
        }
        ConversionDataReceived.Invoke(data);
    }
}

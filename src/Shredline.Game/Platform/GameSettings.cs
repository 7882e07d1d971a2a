using System.Text.Json;
using Shredline.Engine.Storage;

namespace Shredline.Game.Platform;

/// <summary>
/// The player's settings for the outside services, from settings.json in the user's config folder
/// (see <see cref="DataPaths.ResolveConfigDir"/>), with environment variables over them. Nothing is
/// compiled in: with no file and no variables every service runs without a source.
/// <code>
/// {
///   "remoteConfigUrl": "https://example.org/shredline/config.json",
///   "remoteConfigFile": "remote-config.json",
///   "remoteConfigTimeoutSeconds": 5,
///   "consentEndpoint": "https://consent.example.org",
///   "region": "DE",
///   "analyticsEndpoint": "https://collect.example.org/events",
///   "adRewarded": "normal", "adInterstitial": "normal", "adBanner": "off",
///   "adLoadSeconds": 1, "adVideoSeconds": 5,
///   "attributionMediaSource": "promo_site", "attributionCampaign": "spring",
///   "installedApps": [ "org.example.other" ],
///   "consoleCode": "a-secret"
/// }
/// </code>
/// A value of the wrong kind is ignored with a warning; a file that is not JSON is ignored as a whole.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string RemoteConfigUrlVariable = "SHREDLINE_REMOTE_CONFIG_URL";
    public const string RemoteConfigFileVariable = "SHREDLINE_REMOTE_CONFIG_FILE";
    public const double DefaultRemoteConfigTimeoutSeconds = 5;
    public const double MaxRemoteConfigTimeoutSeconds = 60;
    public const string ConsentEndpointVariable = "SHREDLINE_CONSENT_ENDPOINT";
    public const string RegionVariable = "SHREDLINE_REGION";
    public const string AnalyticsEndpointVariable = "SHREDLINE_ANALYTICS_ENDPOINT";
    public const double DefaultConsentTimeoutSeconds = 10;
    public const double DefaultAdLoadSeconds = 1;
    public const double DefaultAdVideoSeconds = 5;

    /// <summary>Address the remote configuration is fetched from; only absolute http and https addresses count.</summary>
    public string? RemoteConfigUrl { get; init; }

    /// <summary>JSON file holding the remote configuration; a relative path is taken from the data folder.</summary>
    public string? RemoteConfigFile { get; init; }

    /// <summary>Longest time a remote-configuration fetch may take, in seconds.</summary>
    public double RemoteConfigTimeoutSeconds { get; init; } = DefaultRemoteConfigTimeoutSeconds;

    /// <summary>Base address of the consent server; none means every consent check fails at once.</summary>
    public string? ConsentEndpoint { get; init; }

    /// <summary>Longest time one request to the consent server may take, in seconds.</summary>
    public double ConsentTimeoutSeconds { get; init; } = DefaultConsentTimeoutSeconds;

    /// <summary>Two-letter region that overrides the one of the system locale (consent area and notice language).</summary>
    public string? Region { get; init; }

    /// <summary>Where analytics batches are uploaded; none keeps every event on this machine.</summary>
    public string? AnalyticsEndpoint { get; init; }

    /// <summary>How the local ad provider's rewarded videos end (see <see cref="AdSimulation"/>).</summary>
    public AdSimulation AdRewarded { get; init; } = AdSimulation.Normal;

    /// <summary>How the local ad provider's interstitials end.</summary>
    public AdSimulation AdInterstitial { get; init; } = AdSimulation.Normal;

    /// <summary>Whether the local ad provider has a banner.</summary>
    public AdSimulation AdBanner { get; init; } = AdSimulation.Normal;

    /// <summary>Puts the banner slot up on the start screen, to try the banners (the game's own flow never shows one).</summary>
    public bool AdShowBanner { get; init; }

    /// <summary>Seconds an ad takes to load before it is ready.</summary>
    public double AdLoadSeconds { get; init; } = DefaultAdLoadSeconds;

    /// <summary>Seconds a local video plays before it ends on its own.</summary>
    public double AdVideoSeconds { get; init; } = DefaultAdVideoSeconds;

    /// <summary>Media source the local attribution reports for this install; none means organic.</summary>
    public string? AttributionMediaSource { get; init; }

    /// <summary>Campaign the local attribution reports with a media source.</summary>
    public string? AttributionCampaign { get; init; }

    /// <summary>App ids that count as installed on this machine (cross-promotion whitelist).</summary>
    public IReadOnlyList<string> InstalledApps { get; init; } = Array.Empty<string>();

    /// <summary>Access code of the hidden developer console; none (or empty) keeps the console shut.</summary>
    public string? ConsoleCode { get; init; }

    /// <summary><see cref="ConsentEndpoint"/> as an address: https, or http to this machine only; null otherwise.</summary>
    public Uri? ConsentAddress => SecureOrLocal(ConsentEndpoint);

    /// <summary><see cref="AnalyticsEndpoint"/> as an address: https, or http to this machine only; null otherwise.</summary>
    public Uri? AnalyticsAddress => SecureOrLocal(AnalyticsEndpoint);

    private static Uri? SecureOrLocal(string? text) =>
        WebAddress(text) is { } u && (u.Scheme == Uri.UriSchemeHttps || u.IsLoopback) ? u : null;

    private static Uri? WebAddress(string? text) =>
        Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var u) && HttpRemoteConfigSource.IsWebAddress(u) ? u : null;

    /// <summary><see cref="RemoteConfigUrl"/> as an address, or null when it is not a usable one.</summary>
    public Uri? RemoteConfigAddress =>
        Uri.TryCreate(RemoteConfigUrl?.Trim(), UriKind.Absolute, out var u) && HttpRemoteConfigSource.IsWebAddress(u) ? u : null;

    /// <summary>Reads the settings file of the config folder (an explicit folder when given) and applies the environment.</summary>
    /// <exception cref="IOException">The config folder cannot be created.</exception>
    public static GameSettings Load(string? configDir = null, Func<string, string?>? environment = null)
    {
        string dir = DataPaths.ResolveConfigDir(configDir);
        string path = Path.Combine(dir, FileName);
        string? text = null;
        try
        {
            if (File.Exists(path)) text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{path}' not read: {e.Message}");
        }
        return Parse(text, environment ?? Environment.GetEnvironmentVariable, path);
    }

    /// <summary>Settings from the text of a settings file (null: no file) with the environment over them.</summary>
    public static GameSettings Parse(string? json, Func<string, string?> environment, string source = FileName)
    {
        string? consoleCode = null;
        string? url = null, file = null, consent = null, region = null, analytics = null, media = null, campaign = null;
        double timeout = DefaultRemoteConfigTimeoutSeconds, consentTimeout = DefaultConsentTimeoutSeconds;
        double adLoad = DefaultAdLoadSeconds, adVideo = DefaultAdVideoSeconds;
        AdSimulation rewarded = AdSimulation.Normal, interstitial = AdSimulation.Normal, banner = AdSimulation.Normal;
        var apps = new List<string>();
        bool showBanner = false;
        if (!string.IsNullOrWhiteSpace(json))
        {
            try
            {
                using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"Settings '{source}' are not a JSON object; ignored.");
                }
                else
                {
                    foreach (var p in doc.RootElement.EnumerateObject())
                    {
                        switch (p.Name)
                        {
                            case "remoteConfigUrl": url = Text(p, source); break;
                            case "remoteConfigFile": file = Text(p, source); break;
                            case "remoteConfigTimeoutSeconds": timeout = Seconds(p, source) ?? timeout; break;
                            case "consentEndpoint": consent = Text(p, source); break;
                            case "consentTimeoutSeconds": consentTimeout = Seconds(p, source) ?? consentTimeout; break;
                            case "region": region = Text(p, source); break;
                            case "analyticsEndpoint": analytics = Text(p, source); break;
                            case "adRewarded": rewarded = Simulation(p, source) ?? rewarded; break;
                            case "adInterstitial": interstitial = Simulation(p, source) ?? interstitial; break;
                            case "adBanner": banner = Simulation(p, source) ?? banner; break;
                            case "adShowBanner": showBanner = Flag(p, source) ?? showBanner; break;
                            case "adLoadSeconds": adLoad = Seconds(p, source) ?? adLoad; break;
                            case "adVideoSeconds": adVideo = Seconds(p, source) ?? adVideo; break;
                            case "attributionMediaSource": media = Text(p, source); break;
                            case "attributionCampaign": campaign = Text(p, source); break;
                            case "installedApps": Texts(p, source, apps); break;
                            case "consoleCode": consoleCode = Text(p, source); break;
                        }
                    }
                }
            }
            catch (JsonException e)
            {
                Log.Warning($"Settings '{source}' are not JSON ({e.Message}); ignored.");
            }
        }

        if (environment(RemoteConfigUrlVariable) is { Length: > 0 } envUrl) url = envUrl;
        if (environment(RemoteConfigFileVariable) is { Length: > 0 } envFile) file = envFile;

        if (environment(ConsentEndpointVariable) is { Length: > 0 } envConsent) consent = envConsent;
        if (environment(RegionVariable) is { Length: > 0 } envRegion) region = envRegion;
        if (environment(AnalyticsEndpointVariable) is { Length: > 0 } envAnalytics) analytics = envAnalytics;

        var settings = new GameSettings
        {
            RemoteConfigUrl = url, RemoteConfigFile = file, RemoteConfigTimeoutSeconds = timeout,
            ConsentEndpoint = consent, ConsentTimeoutSeconds = consentTimeout, Region = region, AnalyticsEndpoint = analytics,
            AdRewarded = rewarded, AdInterstitial = interstitial, AdBanner = banner, AdLoadSeconds = adLoad, AdVideoSeconds = adVideo,
            AdShowBanner = showBanner,
            AttributionMediaSource = media, AttributionCampaign = campaign, InstalledApps = apps,
            ConsoleCode = string.IsNullOrEmpty(consoleCode) ? null : consoleCode,
        };
        if (!string.IsNullOrWhiteSpace(url) && settings.RemoteConfigAddress is null)
            Log.Warning($"Remote configuration address '{url}' is not an absolute http or https address; ignored.");
        if (!string.IsNullOrWhiteSpace(consent) && settings.ConsentAddress is null)
            Log.Warning($"Consent server address '{consent}' is not an https address (plain http only to this machine); ignored.");
        if (!string.IsNullOrWhiteSpace(analytics) && settings.AnalyticsAddress is null)
            Log.Warning($"Analytics upload address '{analytics}' is not an https address; events stay on this machine.");
        return settings;
    }

    private static string? Text(JsonProperty p, string source)
    {
        if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
        if (p.Value.ValueKind != JsonValueKind.Null) Log.Warning($"Setting '{p.Name}' in '{source}' is not a text; ignored.");
        return null;
    }

    private static void Texts(JsonProperty p, string source, List<string> into)
    {
        if (p.Value.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"Setting '{p.Name}' in '{source}' is not a list of texts; ignored.");
            return;
        }
        foreach (var e in p.Value.EnumerateArray())
            if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } t) into.Add(t);
    }

    private static bool? Flag(JsonProperty p, string source)
    {
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
        Log.Warning($"Setting '{p.Name}' in '{source}' is not true or false; ignored.");
        return null;
    }

    private static AdSimulation? Simulation(JsonProperty p, string source)
    {
        string? text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
        AdSimulation? value = text?.Trim().ToLowerInvariant() switch
        {
            "normal" => AdSimulation.Normal,
            "success" => AdSimulation.Success,
            "cancel" => AdSimulation.Cancel,
            "fail" => AdSimulation.Fail,
            "nofill" or "no-fill" => AdSimulation.NoFill,
            "off" => AdSimulation.Off,
            _ => null,
        };
        if (value is null) Log.Warning($"Setting '{p.Name}' in '{source}' is not one of normal, success, cancel, fail, nofill, off; normal is used.");
        return value;
    }

    private static double? Seconds(JsonProperty p, string source)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double s) && s > 0 && double.IsFinite(s))
            return Math.Min(s, MaxRemoteConfigTimeoutSeconds);
        Log.Warning($"Setting '{p.Name}' in '{source}' is not a positive number of seconds; the default is used.");
        return null;
    }
}

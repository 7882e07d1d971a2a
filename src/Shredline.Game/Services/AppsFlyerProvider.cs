/*
 * Turns the attribution service's answer about where an install came from into an analytics
 * property and a stored value. Attach has to run before Initialize, which uses the service without
 * a null check, subscribes to its two outcomes and starts it; Update then ticks it each frame.
 * Success and failure both end by setting HasConversionData and raising ReceivedConversionData, so
 * a listener hears about either outcome.
 */
using Shredline.Game.Platform;
namespace Shredline.Game.Services;

/// <summary>
/// The facade's wrapper of the attribution service that owns the install's conversion data: where the
/// install came from becomes the analytics user property "ad_network" and the stored "Zarkit_ad_source".
/// </summary>
public sealed class AppsFlyerProvider : Component
{
    public const string ObjectName = "AppsFlyerProvider";
    public const string AdSourceKey = "Zarkit_ad_source";

    private IAttributionSdk sdk = null!;
    private IPushMessaging? push;

    /// <summary>
    /// True once an answer of either kind is in, even a failed one; it is set before the event is
    /// raised, so listeners already read true.
    /// </summary>
    public bool HasConversionData { get; private set; }

    public readonly GameEvent ReceivedConversionData = new(nameof(ReceivedConversionData));

    public IAttributionSdk Sdk => sdk;

    /// <summary>Hands the service over before <see cref="Initialize"/>.</summary>
    public void Attach(IAttributionSdk attribution, IPushMessaging? pushMessaging)
    {
        sdk = attribution;
        push = pushMessaging;
    }

    public void SetConsent(bool analytics) => sdk?.SetConsent(analytics);

    public void Initialize(string appId, string devKey)
    {
        Log.Info("START APPS FLYER INITIALIZE ");
        // Subscribed before the service starts, so an answer raised during Initialize or Start is
        // not missed.
        sdk.ConversionDataReceived.AddListener(OnConversionDataReceived);
        sdk.ConversionDataFailed.AddListener(OnConversionDataFailed);
        sdk.Initialize(appId, devKey);
        sdk.Start();
        SetUpUninstallTracking();
        Log.Info("END APPS FLYER INITIALIZE ");
    }

    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters) =>
        sdk?.AttributeAndOpenStore(appId, campaign, parameters);

    protected override void Update() => sdk?.Tick();

    private void SetUpUninstallTracking()
    {
        if (push is null) return;
        // A token that is already known is passed on at once; otherwise the first one to arrive
        // is, as OnPushToken unsubscribes itself.
        if (push.Token is { } token) sdk.SetUninstallToken(token);
        else push.TokenReceived.AddListener(OnPushToken);
    }

    private void OnPushToken(string token)
    {
        push?.TokenReceived.RemoveListener(OnPushToken);
        sdk.SetUninstallToken(token);
    }

    private void OnConversionDataReceived(IReadOnlyDictionary<string, string> data)
    {
        // Without "af_status" nothing is recorded, yet the event below still fires. "Non-organic"
        // with media_source "abc" records "abc"; "Non-organic" without a media_source is recorded
        // as "organic".
        if (data.TryGetValue("af_status", out var status))
        {
            if (status == "Non-organic" && data.TryGetValue("media_source", out var source))
            {
                Zarkit.SetProperty("ad_network", source);
                Prefs.SetString(AdSourceKey, source);
            }
            else
            {
                Zarkit.SetProperty("ad_network", "organic");
                Prefs.SetString(AdSourceKey, "organic");
            }
            if (data.TryGetValue("campaign", out var campaign)) Zarkit.SetProperty("campaign", campaign);
        }
        HasConversionData = true;
        ReceivedConversionData.Invoke();
    }

    private void OnConversionDataFailed(string error)
    {
        Log.Info($"Conversion data not received: {error}");
        // Only the property becomes "unknown"; the stored ad source keeps its earlier value.
        Zarkit.SetProperty("ad_network", "unknown");
        HasConversionData = true;
        ReceivedConversionData.Invoke();
    }

    protected override void OnDestroy()
    {
        if (sdk is null) return;
        sdk.ConversionDataReceived.RemoveListener(OnConversionDataReceived);
        sdk.ConversionDataFailed.RemoveListener(OnConversionDataFailed);
        push?.TokenReceived.RemoveListener(OnPushToken);
    }
}

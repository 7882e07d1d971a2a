using System.Globalization;

namespace Shredline.Game.Services;

/// <summary>
/// The banner slot: every <see cref="interval"/>-th banner is the cross-promotion banner, the others
/// the ad network's, and a shown banner is reloaded every <see cref="refreshTimer"/> seconds of real
/// time. Both numbers come from the remote configuration ("BannerRefreshTime", "KrovenBannerInterval")
/// each time a banner is shown. Made by the facade once consents are ready.
/// </summary>
public sealed class BannerMechanism : Component, IBannerMechanism
{
    public const string ObjectName = "BannerMechanism";
    public const string RefreshTimeKey = "BannerRefreshTime";
    public const string IntervalKey = "KrovenBannerInterval";
    public const float DefaultRefreshSeconds = 30f;

    /// <summary>Banners shown so far in this run.</summary>
    public int count;

    /// <summary>Every interval-th banner is the cross-promotion banner; 0 means never.</summary>
    public int interval;

    /// <summary>Real time at the last show.</summary>
    public float timer;

    /// <summary>Seconds between automatic reloads.</summary>
    public float refreshTimer = DefaultRefreshSeconds;

    public bool timerRunning;

    /// <summary>The ad network's wrapper, handed over when the ads start.</summary>
    public IronSourceProvider? ironsourceProvider;

    /// <summary>The advertising id, once the platform answered (none on this machine).</summary>
    private string advertisingId = "";

    public CrossPromoPlugin CrossPromo { get; } = new();

    /// <summary>Reads a remote value by key; the facade's remote configuration unless set (tests).</summary>
    public Func<string, string>? RemoteValue { get; set; }

    /// <summary>The kind of banner in the slot now, or null when it is empty.</summary>
    public bool? IsCrossPromoShown =>
        CrossPromo.IsBannerShown ? true
        : ironsourceProvider is { } p && p.Network is { IsBannerShown: true } ? false
        : null;

    /// <summary>The facade's factory.</summary>
    public static IBannerMechanism Create(Transform parent)
    {
        var banner = new GameObject(ObjectName, parent).AddComponent<BannerMechanism>();
        AdsRun.Current.Banner = banner;
        return banner;
    }

    public void Initialize(string appId)
    {
        // The advertising id would arrive later and only be remembered; the banners are prepared with what is known now.
        string deviceId = Zarkit.Existing?.FirebaseMessaging?.Token ?? "";
        CrossPromo.DownloadQueue(appId ?? "", advertisingId, deviceId);
    }

    public void SetProvider(IronSourceProvider provider) => PassISInstance(provider);

    public void PassISInstance(IronSourceProvider provider) => ironsourceProvider = provider;

    public void ShowBanner()
    {
        HideBanner();
        refreshTimer = ReadRefreshTime(Remote(RefreshTimeKey), refreshTimer);
        timer = (float)Time.RealTime;
        timerRunning = true;
        interval = ReadInterval(Remote(IntervalKey));

        if (interval > 0 && count % interval == 0)
        {
            CrossPromo.ShowBanner();
            ironsourceProvider?.BannerShown.Invoke();
            count++;
        }
        else if (ironsourceProvider is { } provider)
        {
            provider.DisplayBanner();
            count++;
        }
    }

    public void HideBanner()
    {
        timerRunning = false;
        CrossPromo.HideBanner();
        ironsourceProvider?.HideBanner();
    }

    /// <summary>The timed reload: a new banner when the slot alternates; with interval 0 the one shown stays.</summary>
    public void ReloadBanners()
    {
        if (interval == 0) return;
        HideBanner();
        ShowBanner();
    }

    protected override void Update()
    {
        if (timerRunning && Time.RealTime - timer > refreshTimer) ReloadBanners();
    }

    protected override void OnDestroy()
    {
        if (AdsRun.Current.Banner == this) AdsRun.Current.Banner = null;
    }

    private string Remote(string key)
    {
        try
        {
            return (RemoteValue ?? FacadeValue)(key) ?? "";
        }
        catch (Exception e)
        {
            Log.Exception(e, "reading the remote value " + key);
            return "";
        }
    }

    private static string FacadeValue(string key) => Zarkit.Existing?.RemoteConfiguration?.GetValueForKey(key) ?? "";

    /// <summary>
    /// The refresh time from its remote text: empty means 30 s; text that is not a number keeps the
    /// previous value with a warning; 0 (or less, or not finite) means 30 s.
    /// </summary>
    public static float ReadRefreshTime(string text, float previous)
    {
        if (string.IsNullOrWhiteSpace(text)) return DefaultRefreshSeconds;
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds))
        {
            Log.Warning("kroven banner time refresh parse error: '" + text + "' is not a number");
            return previous;
        }
        return float.IsFinite(seconds) && seconds > 0 ? seconds : DefaultRefreshSeconds;
    }

    /// <summary>The cross-promotion interval from its remote text: empty, not a number or below 0 means 0 (never).</summary>
    public static int ReadInterval(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            Log.Warning("kroven banner config parse error: '" + text + "' is not a whole number");
            return 0;
        }
        return Math.Max(0, value);
    }
}

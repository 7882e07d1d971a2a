namespace Shredline.Game.Services;

/// <summary>
/// The publisher's cross-promotion banner, on this machine our own: after <see cref="DownloadQueue"/>
/// it has a banner ready, which <see cref="ShowBanner"/> puts in the banner slot.
/// </summary>
public sealed class CrossPromoPlugin
{
    public string AppId { get; private set; } = "";
    public string AdvertisingId { get; private set; } = "";
    public string DeviceId { get; private set; } = "";

    /// <summary>The banners have been prepared.</summary>
    public bool IsQueueReady { get; private set; }

    public bool IsBannerShown { get; private set; }

    /// <summary>Times a banner was put up (tests count them).</summary>
    public int BannersShown { get; private set; }

    public void DownloadQueue(string appId, string advertisingId, string deviceId)
    {
        AppId = appId ?? "";
        AdvertisingId = advertisingId ?? "";
        DeviceId = deviceId ?? "";
        IsQueueReady = true;
    }

    public void ShowBanner()
    {
        if (!IsQueueReady) return;
        IsBannerShown = true;
        BannersShown++;
    }

    public void HideBanner() => IsBannerShown = false;
}

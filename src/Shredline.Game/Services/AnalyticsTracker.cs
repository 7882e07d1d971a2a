namespace Shredline.Game.Services;

/// <summary>
/// Bookkeeping of the ads the player sees: each display, fill and failure becomes an analytics event,
/// and the displays are counted since install, with an event at each milestone count.
/// </summary>
public sealed class AnalyticsTracker
{
    public const string DisplayedAdsCountKey = "zk_displayed_ads_count";
    public const string NoTabletEvent = "no_tablet";
    public static readonly string NoTabletTrackedKey = "event_" + NoTabletEvent + "_tracked";

    /// <summary>Diagonal, in inches, from which a screen counts as a tablet.</summary>
    public const double TabletDiagonalInches = 7;

    public static readonly IReadOnlySet<int> Milestones = new HashSet<int> { 5, 10, 25, 50, 75, 100, 200 };

    /// <summary>
    /// The screen's diagonal in inches, when the host of this run can tell it; null (the default on the
    /// desktop) or a throwing probe counts as not a tablet.
    /// </summary>
    public static Func<double?>? ScreenDiagonalProbe
    {
        get => ServicesRun.Current.screenDiagonalProbe;
        set => ServicesRun.Current.screenDiagonalProbe = value;
    }

    public void TrackDisplay(AdType adType, string placement)
    {
        if (adType == AdType.banner) return;
        placement ??= "";
        var both = new Dictionary<string, object> { ["ad_type"] = adType.ToString(), ["ad_location"] = placement };
        Zarkit.SendEvent("ad_displayed", both);
        AnalyticsSinks.SendEngineEvent("ad_displayed", both);
        Zarkit.SendEvent("ad", new Dictionary<string, object> { ["ad_type"] = adType.ToString(), ["ad_location"] = placement });
        if (adType == AdType.rewarded) Zarkit.SendEvent("ad_video", new Dictionary<string, object> { ["ad_location"] = placement });
        int count = Prefs.GetInt(DisplayedAdsCountKey, 0) + 1;
        Prefs.SetInt(DisplayedAdsCountKey, count);
        if (Milestones.Contains(count)) Zarkit.SendEvent("ads_" + count);
    }

    public void TrackFill(AdType adType)
    {
        if (adType == AdType.banner) return;
        Zarkit.SendEvent("ad_fill", new Dictionary<string, object> { ["ad_type"] = adType.ToString() });
    }

    public void TrackAdFail(AdType adType, string placement)
    {
        if (adType == AdType.banner) return;
        Zarkit.SendEvent("ad_fail", new Dictionary<string, object> { ["ad_type"] = adType.ToString(), ["ad_location"] = placement ?? "" });
    }

    /// <summary>Sends "no_tablet" once per install for a device that is not a tablet.</summary>
    public void TrackNoTablet()
    {
        if (IsTablet()) return;
        if (Prefs.GetInt(NoTabletTrackedKey, 0) != 0) return;
        Prefs.SetInt(NoTabletTrackedKey, 1);
        Zarkit.SendEvent(NoTabletEvent);
    }

    public static bool IsTablet()
    {
        try
        {
            return ScreenDiagonalProbe?.Invoke() is double inches && inches >= TabletDiagonalInches;
        }
        catch (Exception e)
        {
            Log.Info($"Screen size not known ({e.Message}); counted as not a tablet.");
            return false;
        }
    }
}

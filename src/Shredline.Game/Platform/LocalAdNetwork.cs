/*
 * Simulates ad loads and playback with stored moments: asking for a load records when it is due,
 * and Tick turns a due moment into a ready flag or event. Initialize has to come first, because it
 * schedules the first loads and LoadInterstitial ignores calls made before it. A successful show
 * uses up its ready flag and fills Playing, the one slot both video formats share, so a second
 * show fails while an ad is on screen. Close, Complete and Tick all end an ad through Finish,
 * which raises the closing events and schedules the next load.
 */
namespace Shredline.Game.Platform;

/// <summary>
/// The ad network on the desktop: our own in-game videos and promo cards. Ads become ready a short
/// load after they are asked for, play for a few seconds and end on their own, or earlier when the
/// player closes them. The settings can force each kind to pay, cancel, fail or never fill.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    /// <summary>Seconds after which an interstitial may be closed.</summary>
    public const double InterstitialSkipDelay = 2;

    /// <summary>
    /// Must run on the same time base as the value passed to Tick, because due moments are computed
    /// from this clock and compared with that value. The default reads the current host's real
    /// time, or 0 while there is no host.
    /// </summary>
    private readonly Func<double> clock;
    /// <summary>
    /// The moment the pending load is due, or null when none is pending; the two fields below work
    /// the same way.
    /// </summary>
    private double? rewardedLoadsAt;
    private double? interstitialLoadsAt;
    private double? bannerLoadsAt;
    private bool rewardedAvailable;
    private bool interstitialReady;
    private bool autoCacheInterstitials = true;

    public LocalAdNetwork(AdSimulation rewarded = AdSimulation.Normal, AdSimulation interstitial = AdSimulation.Normal,
        AdSimulation banner = AdSimulation.Normal, double loadSeconds = GameSettings.DefaultAdLoadSeconds,
        double videoSeconds = GameSettings.DefaultAdVideoSeconds, Func<double>? clock = null)
    {
        Rewarded = rewarded;
        Interstitial = interstitial;
        Banner = banner;
        // A negative load time becomes 0, which makes a load due at the next Tick rather than at
        // once.
        LoadSeconds = Math.Max(0, loadSeconds);
        VideoSeconds = Math.Max(0.1, videoSeconds);
        this.clock = clock ?? (() => GameHost.Current?.Clock.RealTime ?? 0);
    }

    public static LocalAdNetwork FromSettings(GameSettings s) =>
        new(s.AdRewarded, s.AdInterstitial, s.AdBanner, s.AdLoadSeconds, s.AdVideoSeconds);

    public AdSimulation Rewarded { get; }
    public AdSimulation Interstitial { get; }
    public AdSimulation Banner { get; }
    public double LoadSeconds { get; }
    public double VideoSeconds { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The advertising consent last passed in (null until one is).</summary>
    public bool? Consent { get; private set; }

    public bool IsRewardedVideoAvailable => rewardedAvailable;
    public bool IsInterstitialReady => interstitialReady;
    public bool IsBannerLoaded { get; private set; }
    public bool IsBannerShown { get; private set; }
    public AdPlayback? Playing { get; private set; }

    /// <summary>Interstitial loads asked for (tests count them).</summary>
    public int InterstitialLoads { get; private set; }

    public GameEvent<bool> RewardedVideoAvailabilityChanged { get; } = new("Ads.RewardedVideoAvailabilityChanged");
    public GameEvent<string> RewardedVideoOpened { get; } = new("Ads.RewardedVideoOpened");
    public GameEvent<string> RewardedVideoRewarded { get; } = new("Ads.RewardedVideoRewarded");
    public GameEvent RewardedVideoClicked { get; } = new("Ads.RewardedVideoClicked");
    public GameEvent RewardedVideoClosed { get; } = new("Ads.RewardedVideoClosed");
    public GameEvent<string> RewardedVideoShowFailed { get; } = new("Ads.RewardedVideoShowFailed");
    public GameEvent InterstitialReady { get; } = new("Ads.InterstitialReady");
    public GameEvent<string> InterstitialLoadFailed { get; } = new("Ads.InterstitialLoadFailed");
    public GameEvent<string> InterstitialOpened { get; } = new("Ads.InterstitialOpened");
    public GameEvent InterstitialClicked { get; } = new("Ads.InterstitialClicked");
    public GameEvent InterstitialClosed { get; } = new("Ads.InterstitialClosed");
    public GameEvent<string> InterstitialShowFailed { get; } = new("Ads.InterstitialShowFailed");
    public GameEvent BannerShown { get; } = new("Ads.BannerShown");

    public void Initialize(string appKey, bool cacheInterstitialsAutomatically)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        autoCacheInterstitials = cacheInterstitialsAutomatically;
        Log.Info($"Local ads started (app key {(string.IsNullOrEmpty(appKey) ? "none" : "set")}; rewarded {Rewarded}, interstitial {Interstitial}, banner {Banner}).");
        double now = clock();
        // Only Off and NoFill skip the load. With Fail the video still becomes available, and the
        // failure appears when it is shown.
        if (Fills(Rewarded)) rewardedLoadsAt = now + LoadSeconds;
        if (Banner is not (AdSimulation.Off or AdSimulation.NoFill)) bannerLoadsAt = now + LoadSeconds;
        // Needs IsInitialized to be set already, or the call would return without scheduling
        // anything.
        if (autoCacheInterstitials) LoadInterstitial();
    }

    public void SetConsent(bool granted) => Consent = granted;

    public bool IsPlacementCapped(string placement) => false;

    public void LoadInterstitial()
    {
        // A repeated request while a load is pending neither moves its due moment nor raises the
        // count.
        if (!IsInitialized || interstitialReady || interstitialLoadsAt is not null) return;
        InterstitialLoads++;
        interstitialLoadsAt = clock() + LoadSeconds;
    }

    public void ShowRewardedVideo(string placement)
    {
        placement ??= "";
        if (Playing is not null) { RewardedVideoShowFailed.Invoke(placement); return; }
        if (!rewardedAvailable) { RewardedVideoShowFailed.Invoke(placement); return; }
        // Returns before the available flag is cleared, so under Fail the video stays available
        // and each further attempt fails the same way.
        if (Rewarded == AdSimulation.Fail) { RewardedVideoShowFailed.Invoke(placement); return; }
        // Playing is set before the events below are raised, so their handlers already find the ad
        // there.
        Playing = new AdPlayback(AdFormat.Rewarded, placement, clock(), VideoSeconds, 0);
        SetRewardedAvailable(false);
        RewardedVideoOpened.Invoke(placement);
    }

    public void ShowInterstitial(string placement)
    {
        placement ??= "";
        if (Playing is not null || !interstitialReady || Interstitial == AdSimulation.Fail)
        {
            InterstitialShowFailed.Invoke(placement);
            return;
        }
        interstitialReady = false;
        // The skip delay is capped at the video's length: a 1-second video gets Min(2, 1) = 1, not
        // 2.
        Playing = new AdPlayback(AdFormat.Interstitial, placement, clock(), VideoSeconds, Math.Min(InterstitialSkipDelay, VideoSeconds));
        InterstitialOpened.Invoke(placement);
    }

    public void DisplayBanner()
    {
        // A request made before the banner has loaded is dropped, not remembered, so the caller
        // has to ask again once IsBannerLoaded is true.
        if (!IsBannerLoaded || IsBannerShown || Banner == AdSimulation.Fail) return;
        IsBannerShown = true;
        BannerShown.Invoke();
    }

    public void HideBanner() => IsBannerShown = false;

    public void Close()
    {
        // Closing with time still remaining counts as unwatched, which costs the reward in Normal
        // mode.
        if (Playing is { } p) Finish(p, watched: p.Remaining(clock()) <= 0);
    }

    public void Complete()
    {
        if (Playing is { } p) Finish(p, watched: true);
    }

    public void Click()
    {
        // With no ad playing the format is null, no case matches and no event is raised.
        switch (Playing?.Format)
        {
            case AdFormat.Rewarded: RewardedVideoClicked.Invoke(); break;
            case AdFormat.Interstitial: InterstitialClicked.Invoke(); break;
        }
    }

    public void Tick(double now)
    {
        if (rewardedLoadsAt is { } r && now >= r)
        {
            rewardedLoadsAt = null;
            SetRewardedAvailable(true);
        }
        if (interstitialLoadsAt is { } i && now >= i)
        {
            // Cleared before the events, because LoadInterstitial ignores requests while this is
            // set; a handler of the failure can therefore ask for a new load. Nothing here retries
            // a failed load by itself.
            interstitialLoadsAt = null;
            if (Fills(Interstitial))
            {
                interstitialReady = true;
                InterstitialReady.Invoke();
            }
            else
            {
                InterstitialLoadFailed.Invoke("no fill");
            }
        }
        if (bannerLoadsAt is { } b && now >= b)
        {
            bannerLoadsAt = null;
            IsBannerLoaded = true;
        }
        if (Playing is { } p && p.Remaining(now) <= 0) Finish(p, watched: true);
    }

    private void Finish(AdPlayback p, bool watched)
    {
        // Emptied before the events, so a handler that starts another ad is not refused because of
        // the one just ended.
        Playing = null;
        if (p.Format == AdFormat.Rewarded)
        {
            // Success pays even after an early close, Normal pays only when watched, and any other
            // mode never pays. Closing a 5-second video after 3 seconds thus pays under Success
            // but not under Normal.
            bool pays = Rewarded == AdSimulation.Success || (Rewarded == AdSimulation.Normal && watched);
            if (pays) RewardedVideoRewarded.Invoke(p.Placement);
            RewardedVideoClosed.Invoke();
            // No fill check is needed: this video could only play because the mode fills, and the
            // mode cannot change.
            rewardedLoadsAt = clock() + LoadSeconds;
        }
        else
        {
            InterstitialClosed.Invoke();
            // Gets past the guard in LoadInterstitial because the show cleared interstitialReady.
            // Without automatic caching the caller must request the next one.
            if (autoCacheInterstitials) LoadInterstitial();
        }
    }

    private void SetRewardedAvailable(bool value)
    {
        // Raises the event only on a real change, so listeners get no repeats.
        if (rewardedAvailable == value) return;
        rewardedAvailable = value;
        RewardedVideoAvailabilityChanged.Invoke(value);
    }

    private static bool Fills(AdSimulation s) => s is not (AdSimulation.NoFill or AdSimulation.Off);
}

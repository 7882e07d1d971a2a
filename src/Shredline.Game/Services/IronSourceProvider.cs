/*
 * Turns the ad network's callbacks into the game's own events and guards the calls going the other
 * way. Initialize subscribes to the network and starts it, Update ticks it, and OnDestroy
 * unsubscribes. A rewarded video runs from ShowVideo through the opened, rewarded and closed
 * callbacks to a delayed outcome that depends on wasRewarded. Interstitials are loaded ahead of
 * use, with one flag marking a load under way and another marking an ad on screen. Until
 * Initialize is called there is no network, and requests to show, load or query ads do nothing or
 * answer false.
 */
using Shredline.Game.Platform;
namespace Shredline.Game.Services;

/// <summary>
/// The facade's wrapper of the ad network: rewarded videos, interstitials and the banner. Every show
/// of a rewarded video ends in exactly one of <see cref="VideoSucceeded"/>, <see cref="VideoCancelled"/>
/// or <see cref="VideoFailed"/>.
/// </summary>
public sealed class IronSourceProvider : Component
{
    public const string ObjectName = "IronSourceProvider";

    /// <summary>Real seconds between the video's close and its outcome.</summary>
    public const float CloseToOutcomeSeconds = 1f;

    private IAdNetwork network = null!;
    /// <summary>
    /// Null means no choice has been given yet; Initialize then passes nothing on, which differs
    /// from passing false.
    /// </summary>
    private bool? advertisingConsent;
    /// <summary>
    /// Cleared when a show starts, set by the reward callback and read when the delayed outcome is
    /// decided.
    /// </summary>
    private bool wasRewarded;
    private bool isAdShow;
    /// <summary>
    /// Set while a load is under way, so repeated requests start no second one. Both the ready and
    /// the load-failed callbacks must clear it, or no interstitial would load again.
    /// </summary>
    private bool whileCachingInterstitial;

    public readonly GameEvent InterstitialEnded = new(nameof(InterstitialEnded));
    public readonly GameEvent<string> InterstitialDisplayed = new(nameof(InterstitialDisplayed));
    public readonly GameEvent InterstitialClicked = new(nameof(InterstitialClicked));
    public readonly GameEvent AdFailed = new(nameof(AdFailed));
    public readonly GameEvent RewardedCached = new(nameof(RewardedCached));
    public readonly GameEvent VideoCancelled = new(nameof(VideoCancelled));
    public readonly GameEvent VideoClicked = new(nameof(VideoClicked));
    public readonly GameEvent VideoSucceeded = new(nameof(VideoSucceeded));
    public readonly GameEvent<string> VideoFailed = new(nameof(VideoFailed));
    public readonly GameEvent<string> VideoDisplayed = new(nameof(VideoDisplayed));
    public readonly GameEvent BannerShown = new(nameof(BannerShown));

    public IAdNetwork Network => network;

    /// <summary>An interstitial is on screen.</summary>
    public bool IsAdShow => isAdShow;

    /// <summary>The advertising consent; passed to the network now, or when it is initialized.</summary>
    public void SetConsent(bool advertising)
    {
        advertisingConsent = advertising;
        network?.SetConsent(advertising);
    }

    public void Initialize(IAdNetwork adNetwork, string appKey, bool cacheInterstitialsAutomatically)
    {
        // Listeners are added and a known consent is passed before the network starts, so events
        // raised during its initialization are heard and it starts with the player's choice.
        network = adNetwork;
        network.RewardedVideoAvailabilityChanged.AddListener(OnAvailabilityChanged);
        network.RewardedVideoOpened.AddListener(OnVideoOpened);
        network.RewardedVideoRewarded.AddListener(OnRewarded);
        network.RewardedVideoClicked.AddListener(OnVideoClicked);
        network.RewardedVideoClosed.AddListener(OnVideoClosed);
        network.RewardedVideoShowFailed.AddListener(OnVideoShowFailed);
        network.InterstitialReady.AddListener(OnInterstitialReady);
        network.InterstitialLoadFailed.AddListener(OnInterstitialLoadFailed);
        network.InterstitialOpened.AddListener(OnInterstitialOpened);
        network.InterstitialClicked.AddListener(OnInterstitialClicked);
        network.InterstitialClosed.AddListener(OnInterstitialClosed);
        network.InterstitialShowFailed.AddListener(OnInterstitialShowFailed);
        network.BannerShown.AddListener(OnBannerShown);
        if (advertisingConsent is { } consent) network.SetConsent(consent);
        network.Initialize(appKey, cacheInterstitialsAutomatically);
    }

    public bool IsVideoAvailable(string placement) =>
        network is not null && network.IsRewardedVideoAvailable && !network.IsPlacementCapped(placement ?? "");

    public void ShowVideo(string placement)
    {
        placement ??= "";
        Log.Info("IronSourceProvider :: ShowVideoForCoin :: " + placement);
        if (IsVideoAvailable(placement))
        {
            // Must be cleared before the show, or a reward from the previous video would make this
            // one succeed even if the player closed it early.
            wasRewarded = false;
            network.ShowRewardedVideo(placement);
            Log.Info("IronSourceProvider :: showRewardedVideo OK");
        }
        else
        {
            Log.Info("IronSourceProvider :: showRewardedVideo FAIL");
            // The failure is put off to the end of the frame, so VideoFailed reaches listeners
            // after this call has returned, not in the middle of it.
            StartRoutine(FailAtEndOfFrame(placement));
        }
    }

    /// <summary>
    /// More than a query: when no interstitial is loaded it starts a load, so polling it also fills
    /// the cache. A capped placement with an ad already loaded answers false and loads nothing.
    /// </summary>
    public bool IsInterstitialReady(string placement)
    {
        if (network is null) return false;
        if (!network.IsPlacementCapped(placement ?? "") && network.IsInterstitialReady) return true;
        if (!network.IsInterstitialReady) LoadInterstitial();
        return false;
    }

    public void ShowAdWithLocation(string placement)
    {
        if (network is null || isAdShow) return;
        if (!network.IsPlacementCapped(placement ?? "") && network.IsInterstitialReady)
        {
            // Set before the call because OnInterstitialClosed ignores a close while this is
            // false, even one raised inside ShowInterstitial.
            isAdShow = true;
            network.ShowInterstitial(placement ?? "");
        }
        else
        {
            LoadInterstitial();
        }
    }

    public void LoadInterstitial()
    {
        if (network is null || whileCachingInterstitial) return;
        Log.Info("IronSourceProvider :: LoadInterstitial");
        // Set before the call, so that a callback raised inside LoadInterstitial can clear it and
        // is not overwritten afterwards.
        whileCachingInterstitial = true;
        network.LoadInterstitial();
    }

    public void DisplayBanner() => network?.DisplayBanner();

    public void HideBanner() => network?.HideBanner();

    protected override void Update() => network?.Tick(Time.RealTime);

    private IEnumerator<Wait> FailAtEndOfFrame(string placement)
    {
        yield return Wait.EndOfFrame;
        VideoFailed.Invoke(placement);
    }

    private IEnumerator<Wait> OutcomeAfterClose()
    {
        // The wait lets a reward reported after the close still count: closed at 10.0 s and
        // rewarded at 10.4 s, the video succeeds at 11.0 s. It runs on real seconds.
        yield return Wait.RealSeconds(CloseToOutcomeSeconds);
        if (wasRewarded) VideoSucceeded.Invoke();
        else VideoCancelled.Invoke();
    }

    private void OnAvailabilityChanged(bool available)
    {
        // Only a change to available is passed on; losing availability raises no event.
        if (available) RewardedCached.Invoke();
    }

    private void OnVideoOpened(string placement) => VideoDisplayed.Invoke(placement);

    private void OnRewarded(string placement) => wasRewarded = true;

    private void OnVideoClicked() => VideoClicked.Invoke();

    private void OnVideoClosed() => StartRoutine(OutcomeAfterClose());

    private void OnVideoShowFailed(string placement) => StartRoutine(FailAtEndOfFrame(placement));

    private void OnInterstitialReady() => whileCachingInterstitial = false;

    private void OnInterstitialLoadFailed(string error)
    {
        // Clearing the flag permits another load, but none is started here; the next readiness
        // query or show attempt does that.
        whileCachingInterstitial = false;
        AdFailed.Invoke();
    }

    private void OnInterstitialOpened(string placement) => InterstitialDisplayed.Invoke(placement);

    private void OnInterstitialClicked() => InterstitialClicked.Invoke();

    private void OnInterstitialClosed()
    {
        // Lets one show end only once: a repeated close, or one after a failed show, raises
        // nothing.
        if (!isAdShow) return;
        // Cleared before the event, so a listener of InterstitialEnded sees no ad on screen and
        // may show another. The load after it prepares the next ad.
        isAdShow = false;
        InterstitialEnded.Invoke();
        LoadInterstitial();
    }

    private void OnInterstitialShowFailed(string placement)
    {
        // Without this reset, ShowAdWithLocation would refuse each later interstitial.
        isAdShow = false;
        AdFailed.Invoke();
    }

    private void OnBannerShown() => BannerShown.Invoke();

    protected override void OnDestroy()
    {
        // Mirrors the subscriptions in Initialize: a listener added there needs its removal here,
        // or the network would keep calling a destroyed component.
        if (network is null) return;
        network.RewardedVideoAvailabilityChanged.RemoveListener(OnAvailabilityChanged);
        network.RewardedVideoOpened.RemoveListener(OnVideoOpened);
        network.RewardedVideoRewarded.RemoveListener(OnRewarded);
        network.RewardedVideoClicked.RemoveListener(OnVideoClicked);
        network.RewardedVideoClosed.RemoveListener(OnVideoClosed);
        network.RewardedVideoShowFailed.RemoveListener(OnVideoShowFailed);
        network.InterstitialReady.RemoveListener(OnInterstitialReady);
        network.InterstitialLoadFailed.RemoveListener(OnInterstitialLoadFailed);
        network.InterstitialOpened.RemoveListener(OnInterstitialOpened);
        network.InterstitialClicked.RemoveListener(OnInterstitialClicked);
        network.InterstitialClosed.RemoveListener(OnInterstitialClosed);
        network.InterstitialShowFailed.RemoveListener(OnInterstitialShowFailed);
        network.BannerShown.RemoveListener(OnBannerShown);
    }
}

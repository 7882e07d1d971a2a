namespace Shredline.Game.Platform;

/// <summary>
/// The ad mediation network: rewarded videos, interstitials and a banner. Everything happens on the
/// main thread; <see cref="Tick"/> moves loads and playing ads on with the real clock. Every show of a
/// rewarded video ends in <see cref="RewardedVideoClosed"/> (after <see cref="RewardedVideoRewarded"/>
/// when it paid) or in <see cref="RewardedVideoShowFailed"/>.
/// <para>
/// A playing ad is <see cref="Playing"/>; whoever draws it calls <see cref="Close"/> when the player
/// closes it (before the end a rewarded video then does not pay), <see cref="Complete"/> to end it as
/// watched, and <see cref="Click"/> when it is clicked. An ad that nobody closes ends on its own when
/// its time is up.
/// </para>
/// </summary>
public interface IAdNetwork
{
    bool IsInitialized { get; }

    /// <summary>Starts the network with the app key; rewarded videos start loading at once.</summary>
    void Initialize(string appKey, bool cacheInterstitialsAutomatically);

    /// <summary>The player's advertising consent (personalised ads).</summary>
    void SetConsent(bool granted);

    bool IsRewardedVideoAvailable { get; }

    bool IsInterstitialReady { get; }

    bool IsBannerLoaded { get; }

    /// <summary>A placement that may not show now (capping); the local network caps none.</summary>
    bool IsPlacementCapped(string placement);

    void LoadInterstitial();

    void ShowRewardedVideo(string placement);

    void ShowInterstitial(string placement);

    void DisplayBanner();

    void HideBanner();

    bool IsBannerShown { get; }

    /// <summary>The ad on screen, or null.</summary>
    AdPlayback? Playing { get; }

    void Close();

    void Complete();

    void Click();

    /// <summary>Moves loads and the playing ad on to real time now (seconds).</summary>
    void Tick(double now);

    GameEvent<bool> RewardedVideoAvailabilityChanged { get; }
    GameEvent<string> RewardedVideoOpened { get; }
    GameEvent<string> RewardedVideoRewarded { get; }
    GameEvent RewardedVideoClicked { get; }
    GameEvent RewardedVideoClosed { get; }
    GameEvent<string> RewardedVideoShowFailed { get; }
    GameEvent InterstitialReady { get; }
    GameEvent<string> InterstitialLoadFailed { get; }
    GameEvent<string> InterstitialOpened { get; }
    GameEvent InterstitialClicked { get; }
    GameEvent InterstitialClosed { get; }
    GameEvent<string> InterstitialShowFailed { get; }
    GameEvent BannerShown { get; }
}

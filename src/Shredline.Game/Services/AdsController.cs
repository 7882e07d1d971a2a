using Shredline.Game.Core;
using Shredline.Game.UI;
namespace Shredline.Game.Services;

/// <summary>
/// Paces the interstitials: one shows only as a new level scene loads, and only when more than the
/// remote <see cref="RemoteParametersManager.TimeBetweenInterstitials"/> seconds have passed since the
/// last full-screen ad (an interstitial, a successful rewarded video, or the app's start). It also
/// starts the services facade. One object per run, kept across scene loads, made by the game scene.
/// </summary>
public sealed class AdsController : Singleton<AdsController>
{
    public const string ObjectName = "AdsController";

    /// <summary>The placement every interstitial of the game shows in.</summary>
    public const string InterstitialPlacement = "LevelEnd";

    /// <summary>The please-wait overlay shown while a rewarded video is being fetched (the waiting canvas's, when the scene has one).</summary>
    public GameObject? pleaseWaitFromCanvasForPMWaiting;

    /// <summary>The next scene load shows an interstitial.</summary>
    public bool showInterstitialAfterSceneLoad;

    private SceneSystem? scenes;

    /// <summary>Makes the controller of this run when there is none yet; its start starts the facade.</summary>
    public static AdsController EnsureForRun()
    {
        if (Instance is { } existing) return existing;
        var go = new GameObject(ObjectName);
        Object.DontDestroyOnLoad(go);
        var controller = go.AddComponent<AdsController>();
        AdsRun.Current.Overlay ??= AdOverlay.Create();
        return controller;
    }

    protected override void Start()
    {
        if (pleaseWaitFromCanvasForPMWaiting is not null && CanvasForPMWaiting.Instance?.pleaseWait is { } overlay)
            pleaseWaitFromCanvasForPMWaiting = overlay;
        scenes = GameHost.Current?.Scenes;
        scenes?.SceneLoaded.AddListener(OnSceneLoaded);
        Zarkit.BannerMechanismFactory ??= BannerMechanism.Create;
        Zarkit.StartZarkit();
        Zarkit.VideoSuccessEvent.AddListener(ResetInteractionTime);
    }

    protected override void OnDestroy()
    {
        scenes?.SceneLoaded.RemoveListener(OnSceneLoaded);
        Zarkit.VideoSuccessEvent.RemoveListener(ResetInteractionTime);
    }

    private bool bannerPutUp;

    /// <summary>With the settings' banner trial on: the banner goes up once the ad network has one loaded.</summary>
    protected override void Update()
    {
        if (bannerPutUp || !Zarkit.InitializationComplete || Zarkit.Existing is not { } z) return;
        if (!z.Platform.Settings.AdShowBanner)
        {
            bannerPutUp = true;
            return;
        }
        if (!z.Platform.Ads.IsBannerLoaded) return;
        bannerPutUp = true;
        Zarkit.ShowBanner();
    }

    /// <summary>Called by whoever is about to load the next level or reload this one: the load shows an interstitial when the interval has passed.</summary>
    public void ShowInterstitialAfterSceneReload()
    {
        int interval = RemoteParametersManager.Existing?.TimeBetweenInterstitials ?? RemoteParametersManager.DefaultTimeBetweenInterstitials;
        if (GetTimeIntervalFromLastInteractionInSeconds() > interval) showInterstitialAfterSceneLoad = true;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!showInterstitialAfterSceneLoad) return;
        showInterstitialAfterSceneLoad = false;
        ShowInterstitial();
    }

    public void ShowInterstitial()
    {
        Zarkit.ShowInterstitial(InterstitialPlacement);
        ResetInteractionTime();
    }

    /// <summary>Stores now as the moment of the last full-screen ad.</summary>
    public static void ResetInteractionTime() => TimeUtility.SaveDateInPrefs(PrefsKeys.LastInterstitialTime);

    /// <summary>Seconds since the last full-screen ad; 0 when none is stored.</summary>
    public static float GetTimeIntervalFromLastInteractionInSeconds() =>
        TimeUtility.GetTimeIntervalFromLastSaveInSeconds(PrefsKeys.LastInterstitialTime);
}

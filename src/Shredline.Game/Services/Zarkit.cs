/*
 * Runs as a chain in which each stage schedules the next. StartZarkit makes the object and calls
 * Begin, which builds the child components and opens consent; OnConsentReady then wires
 * attribution, analytics and the remote configuration; WaitBeforeAds holds back the last stage,
 * InitializeAds, which connects the ad provider to the run's events. What must outlast the object
 * (events, the start-up log, the destroyed flag) lives in ServicesRun, while providers are
 * instance fields that stay null until their stage has run. The static operations go through Live,
 * so they never start the facade themselves.
 */
using System.Globalization;
using Shredline.Game.Platform;

namespace Shredline.Game.Services;

/// <summary>
/// The one door to the outside services: ads, attribution, analytics, remote configuration, consent
/// and push messaging. <see cref="StartZarkit"/> starts them in a fixed order: consent first; once
/// consents are ready, attribution and the remote configuration; the ads last, after the remote
/// configuration (when the configuration asks for it), an optional deep-link wait and the install's
/// conversion data. The ad events reach the game as the static events here, which belong to the
/// running game (each game has its own facade, events and listeners). Every operation checks that the
/// facade is still there and that the service it needs exists, and otherwise does nothing or answers
/// false or empty; once the facade's object is destroyed it stays gone for the run.
/// </summary>
public sealed class Zarkit : Component
{
    public const string ObjectName = "Zarkit";
    public const string FirstSessionKey = "Zarkit_FIRST_SESSION";
    public const float DefaultDeepLinkWaitSeconds = 6f;
    public const string DefaultPrivacyURL = "https://shredline.example.org/privacy";
    public const string DefaultTosURL = "https://shredline.example.org/terms";

    /// <summary>
    /// The events are looked up in the current run on each access, so listeners can be added before
    /// the facade exists and belong to whichever run is current at that moment.
    /// </summary>
    public static GameEvent VideoSuccessEvent => ServicesRun.Current.VideoSuccessEvent;
    public static GameEvent VideoFailEvent => ServicesRun.Current.VideoFailEvent;
    public static GameEvent VideoCancelEvent => ServicesRun.Current.VideoCancelEvent;
    public static GameEvent VideoDisplayEvent => ServicesRun.Current.VideoDisplayEvent;
    public static GameEvent VideoClickEvent => ServicesRun.Current.VideoClickEvent;
    public static GameEvent InterstitialCloseEvent => ServicesRun.Current.InterstitialCloseEvent;
    public static GameEvent InterstitialDisplayEvent => ServicesRun.Current.InterstitialDisplayEvent;
    public static GameEvent InterstitialClickEvent => ServicesRun.Current.InterstitialClickEvent;
    public static GameEvent InterstitialFailEvent => ServicesRun.Current.InterstitialFailEvent;
    public static GameEvent InitializationStartEvent => ServicesRun.Current.InitializationStartEvent;
    public static GameEvent BannerDisplayEvent => ServicesRun.Current.BannerDisplayEvent;
    public static GameEvent BackFromBackgroundEvent => ServicesRun.Current.BackFromBackgroundEvent;

    /// <summary>The run this facade belongs to.</summary>
    private ServicesRun run = null!;
    /// <summary>
    /// The last pause state received, kept so that only a change from paused to running counts as a
    /// return.
    /// </summary>
    private bool isPaused;
    private bool isFirstSession;
    /// <summary>
    /// Keeps the consent stage to one pass, since a second would create another set of providers.
    /// </summary>
    private bool consentReadyDone;
    private bool adsInitialized;
    private ServicePlatform platform = null!;
    /// <summary>
    /// Starts as the empty configuration rather than null, so it can be read before Begin loads the
    /// real one.
    /// </summary>
    private ZarkitConfiguration configuration = ZarkitConfiguration.Empty;
    private IronSourceProvider? ironSource;
    private TenjinProvider? tenjin;
    private AppsFlyerProvider? appsFlyer;
    private AnalyticsTracker? analyticsTracker;
    private WhitelistMechanism? whitelistMechanism;
    private DeviceRegionMechanism? deviceRegionMechanism;
    private ConsentManager? consentManager;
    private FirebaseRemoteConfig? remoteConfig;
    /// <summary>
    /// Stays null when there is no factory or its start failed; that null is what sends banner
    /// calls to the ad provider.
    /// </summary>
    private IBannerMechanism? bannerMechanism;
    private readonly ServiceContainer services = new();

    /// <summary>Makes the banner mechanism under this run's facade (set by the banner code when the game starts); none leaves banners to the ad provider.</summary>
    public static Func<Transform, IBannerMechanism>? BannerMechanismFactory
    {
        get => ServicesRun.Current.bannerMechanismFactory;
        // Read once, when consents become ready; a factory set later in the run does not change
        // the facade already started.
        set => ServicesRun.Current.bannerMechanismFactory = value;
    }

    /// <summary>The facade of this run, started on first use; null once it has been destroyed.</summary>
    public static Zarkit? Instance
    {
        get
        {
            var run = ServicesRun.Current;
            // StartZarkit can decline (no running game, or a facade already destroyed), so the
            // result is checked again below instead of being assumed.
            if (!run.zarkit.IsAlive()) StartZarkit();
            if (run.zarkitDestroyed) return null;
            return run.zarkit.IsAlive() ? run.zarkit : null;
        }
    }

    /// <summary>The facade if it runs, without starting it.</summary>
    public static Zarkit? Existing => Live;

    public static bool WasDestroyed => ServicesRun.Current.zarkitDestroyed;

    /// <summary>The ads have been initialized.</summary>
    public static bool InitializationComplete => ServicesRun.Current.initializationComplete;

    /// <summary>The steps of the start-up as they happened, in order (for the log and tests).</summary>
    public static IReadOnlyList<string> StartupLog => ServicesRun.Current.startupLog;

    public bool IsFirstSession => isFirstSession;
    public ZarkitConfiguration Configuration => configuration;
    public IronSourceProvider? IronSource => ironSource;
    public AppsFlyerProvider? AppsFlyer => appsFlyer;
    public TenjinProvider? Tenjin => tenjin;
    public AnalyticsTracker? Tracker => analyticsTracker;
    public ConsentManager? Consent => consentManager;
    public FirebaseRemoteConfig? RemoteConfiguration => remoteConfig;
    public ServiceContainer Services => services;
    public ServicePlatform Platform => platform;

    /// <summary>
    /// Null until Begin has registered the messaging services; after that the container hands out
    /// the same object each time.
    /// </summary>
    public IPushMessaging? FirebaseMessaging => services.Get<IPushMessaging>();
    public IInAppMessaging? FirebaseInAppMessaging => services.Get<IInAppMessaging>();

    // ---- start-up ----

    /// <summary>Starts the facade; does nothing when it runs already, has been destroyed, or no game is running.</summary>
    public static void StartZarkit()
    {
        // Without a running host, ServicesRun.Current would hand back values tied to the thread,
        // and the facade would be stored outside any game.
        if (GameHost.Current is not { IsDisposed: false }) return;
        var run = ServicesRun.Current;
        if (run.zarkitDestroyed || run.zarkit.IsAlive()) return;
        var go = new GameObject(ObjectName);
        Object.DontDestroyOnLoad(go);
        var zarkit = go.AddComponent<Zarkit>();
        // Stored before Begin runs, so that code reached from Begin which asks for the facade
        // finds this one instead of starting a second.
        run.zarkit = zarkit;
        zarkit.Begin(run);
    }

    /// <summary>
    /// Expects the run to hold this facade already. The order matters: platform and configuration
    /// come first because the steps below read them, and consent comes before anything that depends
    /// on its answer.
    /// </summary>
    private void Begin(ServicesRun run)
    {
        this.run = run;
        run.startupLog.Clear();
        platform = ServicePlatform.Current;
        // A missing key reads as 1 and so means a first session. The stored 0 makes later launches
        // ordinary ones, while the field stays true for the whole of this run.
        if (Prefs.GetInt(FirstSessionKey, 1) == 1)
        {
            isFirstSession = true;
            Prefs.SetInt(FirstSessionKey, 0);
        }

        whitelistMechanism = new GameObject(WhitelistMechanism.ObjectName, Transform).AddComponent<WhitelistMechanism>();
        whitelistMechanism.Initialize(platform.Whitelist);
        // Must exist before anything asks for the region: PMLocalizationManager reads it once and
        // keeps it, so an early request would store an empty region, which lies outside the
        // consent area.
        deviceRegionMechanism = new GameObject(DeviceRegionMechanism.ObjectName, Transform).AddComponent<DeviceRegionMechanism>();
        deviceRegionMechanism.Initialize(platform.Region);

        configuration = ZarkitConfiguration.Load();
        analyticsTracker = new AnalyticsTracker();

        consentManager = new GameObject(ConsentManager.ObjectName, Transform).AddComponent<ConsentManager>();
        consentManager.Server = new ConsentServer(platform.Settings.ConsentAddress, TimeSpan.FromSeconds(platform.Settings.ConsentTimeoutSeconds));
        consentManager.Initialize(Transform);
        remoteConfig = new GameObject(FirebaseRemoteConfig.ObjectName, Transform).AddComponent<FirebaseRemoteConfig>();

        run.startupLog.Add("consent");
        consentManager.ConsentStart(Url("Consent_privacyURL", DefaultPrivacyURL), Url("Consent_tosURL", DefaultTosURL));
        // Consents may already be settled when ConsentStart returns, and waiting for the event
        // could then wait forever, so the state is checked first. In that case OnConsentReady runs
        // right here, before the messaging services below are registered.
        if (consentManager.ConsentsReady) OnConsentReady();
        else run.ConsentsReadyEvent.AddListener(OnConsentReady);

        Log.Info($"Social SDK: nothing to start on this machine (app id {(configuration.Has("Facebook_appId") ? "set" : "none")}, locale en_US).");
        services.Register<IPushMessaging>(() => platform.Push);
        services.Register<IInAppMessaging>(() => platform.InAppMessaging);
        services.Get<IPushMessaging>()!.Initialize();
        var inApp = services.Get<IInAppMessaging>()!;
        inApp.Initialize();
        // Covers the case where OnConsentReady already ran above and found no in-app messaging
        // service; when consent comes later, that method switches collection on instead.
        if (consentManager.ConsentsReady) inApp.AutomaticDataCollectionEnabled = true;
    }

    /// <summary>
    /// A key that is absent or has an empty value gives the fallback, so the consent screen gets a
    /// non-empty address either way.
    /// </summary>
    private string Url(string key, string fallback) => configuration.Has(key) && configuration.Get(key) is { Length: > 0 } u ? u : fallback;

    /// <summary>
    /// Reached through the event or directly from Begin. Starts all that had to wait for the
    /// player's answer, and leaves the ads to WaitBeforeAds.
    /// </summary>
    private void OnConsentReady()
    {
        run.ConsentsReadyEvent.RemoveListener(OnConsentReady);
        if (consentReadyDone || !this.IsAlive()) return;
        consentReadyDone = true;
        run.startupLog.Add("consent ready");
        var consent = consentManager!;
        if (services.Get<IInAppMessaging>() is { } inApp) inApp.AutomaticDataCollectionEnabled = true;

        if (run.bannerMechanismFactory is { } makeBanner)
        {
            try
            {
                bannerMechanism = makeBanner(Transform);
                bannerMechanism.Initialize(configuration.Get("appId"));
            }
            catch (Exception e)
            {
                Log.Exception(e, "starting the banner mechanism");
                // A failed banner start must not stop attribution and the ads. The field is
                // cleared because Initialize may have thrown after the assignment, leaving a
                // half-started mechanism that would still receive the banner calls.
                bannerMechanism = null;
            }
        }

        run.startupLog.Add("attribution");
        appsFlyer = new GameObject(AppsFlyerProvider.ObjectName, Transform).AddComponent<AppsFlyerProvider>();
        appsFlyer.Attach(platform.AppsFlyer, platform.Push);
        appsFlyer.SetConsent(consent.HasConsent(ConsentType.analytics));
        appsFlyer.Initialize(configuration.Get("AppsFlyer_appId"), configuration.Get("AppsFlyer_devKey"));
        tenjin = new GameObject(TenjinProvider.ObjectName, Transform).AddComponent<TenjinProvider>();
        // Attach has to come first, because SetConsent and Initialize do nothing without an SDK;
        // consent is passed before Initialize so that it is known when the SDK starts.
        tenjin.Attach(platform.Tenjin);
        tenjin.SetConsent(consent.HasConsent(ConsentType.analytics));
        tenjin.Initialize(configuration.Get("TENJIN_API_KEY"));

        var remote = remoteConfig!;
        if (configuration.IsTrue("initialize_after_remote_config") && !remote.IsReady)
        {
            // Either outcome releases the ads, so a failed fetch does not hold them back. The
            // listeners are added before remote.Initialize below, so an answer given during that
            // call is not missed.
            remote.FetchSucceeded.AddListener(OnRemoteConfigEnded);
            remote.FetchFailed.AddListener(OnRemoteConfigEnded);
        }
        else
        {
            StartRoutine(WaitBeforeAds());
        }

        bool analyticsConsent = consent.HasConsent(ConsentType.analytics);
        platform.MobileAnalytics.SetConsent(analyticsConsent);
        platform.EngineAnalytics.SetConsent(analyticsConsent);
        // Chained before Initialize, so the first fetch follows as soon as initialization
        // succeeds. The background listener below fetches again on each return to the game and is
        // removed in OnDestroy.
        remote.InitializedSuccessfully.AddListener(remote.Fetch);
        analyticsTracker!.TrackNoTablet();
        run.BackFromBackgroundEvent.AddListener(remote.Fetch);
        run.startupLog.Add("remote configuration");
        remote.Initialize();
    }

    private void OnRemoteConfigEnded()
    {
        var remote = remoteConfig;
        if (remote is null) return;
        // Both listeners go, whichever fired, because later fetches raise the same events and
        // would start the wait again.
        remote.FetchSucceeded.RemoveListener(OnRemoteConfigEnded);
        remote.FetchFailed.RemoveListener(OnRemoteConfigEnded);
        StartRoutine(WaitBeforeAds());
    }

    /// <summary>
    /// Yields a frame first, so the ads never start inside the call that launched the routine. Then
    /// come the optional deep-link wait and the conversion data.
    /// </summary>
    private IEnumerator<Wait> WaitBeforeAds()
    {
        yield return Wait.NextFrame;
        if (isFirstSession && configuration.IsTrue("wait_for_deeplink"))
        {
            // Applies unless the configured text is a finite number of at least 0, read with a
            // decimal point: "3.5" waits 3.5 s, while "3,5", "-1" or "abc" leave the 6 s default.
            float wait = DefaultDeepLinkWaitSeconds;
            if (configuration.Has("deepling_wait_time") &&
                float.TryParse(configuration.Get("deepling_wait_time"), NumberStyles.Float, CultureInfo.InvariantCulture, out float w) &&
                float.IsFinite(w) && w >= 0)
                wait = w;
            run.startupLog.Add("deep link wait");
            yield return Wait.RealSeconds(wait);
        }
        var attribution = appsFlyer;
        if (attribution is null) yield break;
        // The data may have arrived during the waits above, when nobody was listening, so it is
        // checked before subscribing.
        if (attribution.HasConversionData) InitializeAds();
        else attribution.ReceivedConversionData.AddListener(InitializeAds);
    }

    private void InitializeAds()
    {
        appsFlyer?.ReceivedConversionData.RemoveListener(InitializeAds);
        // Keeps the ads to one provider per facade, and ignores conversion data that arrives after
        // the object is gone.
        if (adsInitialized || !this.IsAlive()) return;
        adsInitialized = true;
        run.initializationComplete = true;
        run.startupLog.Add("ads");
        // Listeners run before the provider exists: InitializationComplete is already true for
        // them, but IsRewardedReady and IsInterstitialReady still answer false.
        run.InitializationStartEvent.Invoke();

        var provider = new GameObject(IronSourceProvider.ObjectName, Transform).AddComponent<IronSourceProvider>();
        ironSource = provider;
        // The provider's events are forwarded to the run's events before Initialize is called, so
        // nothing raised during initialization is lost. Those that also need analytics go through
        // the handlers below.
        provider.InterstitialEnded.AddListener(run.InterstitialCloseEvent.Invoke);
        provider.InterstitialDisplayed.AddListener(OnInterstitialDisplayed);
        provider.InterstitialClicked.AddListener(run.InterstitialClickEvent.Invoke);
        provider.AdFailed.AddListener(run.InterstitialFailEvent.Invoke);
        provider.RewardedCached.AddListener(OnRewardedCached);
        provider.VideoCancelled.AddListener(run.VideoCancelEvent.Invoke);
        provider.VideoClicked.AddListener(run.VideoClickEvent.Invoke);
        provider.VideoSucceeded.AddListener(run.VideoSuccessEvent.Invoke);
        provider.VideoFailed.AddListener(OnVideoFailed);
        provider.VideoDisplayed.AddListener(OnVideoDisplayed);
        provider.BannerShown.AddListener(run.BannerDisplayEvent.Invoke);
        provider.SetConsent(consentManager?.HasConsent(ConsentType.advertisements) ?? true);
        provider.Initialize(platform.Ads, configuration.Get("IronSource_id"), !configuration.IsTrue("manual_interstitial_caching"));
        // The mechanism was made back in the consent stage, without a provider; it gets one only
        // now that the provider is initialized.
        bannerMechanism?.SetProvider(provider);
    }

    private void OnInterstitialDisplayed(string placement)
    {
        analyticsTracker?.TrackDisplay(AdType.interstitial, placement);
        run.InterstitialDisplayEvent.Invoke();
    }

    /// <summary>
    /// A cached rewarded video is reported to analytics only; the game gets no event and has to ask
    /// IsRewardedReady.
    /// </summary>
    private void OnRewardedCached() => analyticsTracker?.TrackFill(AdType.rewarded);

    /// <summary>
    /// Analytics is told before the game's listeners run, as in the two display handlers.
    /// </summary>
    private void OnVideoFailed(string placement)
    {
        analyticsTracker?.TrackAdFail(AdType.rewarded, placement);
        run.VideoFailEvent.Invoke();
    }

    private void OnVideoDisplayed(string placement)
    {
        analyticsTracker?.TrackDisplay(AdType.rewarded, placement);
        run.VideoDisplayEvent.Invoke();
    }

    // ---- frame and lifetime ----

    protected override void Update() => platform?.Pump(Time.RealTime);

    /// <summary>
    /// Raises the event only on a change from paused to running: a first call with false raises
    /// nothing, while true followed by false raises it once.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        bool wasPaused = isPaused;
        isPaused = paused;
        if (wasPaused && !paused) run?.BackFromBackgroundEvent.Invoke();
    }

    protected override void OnDestroy()
    {
        // Only the facade registered in the run may shut the run's services; an object that never
        // went through Begin, or one beside another registered facade, leaves the state alone.
        if (run is null || (run.zarkit != (object)this && run.zarkit is not null)) return;
        // From here StartZarkit refuses and Instance answers null until a new run begins.
        run.zarkitDestroyed = true;
        run.initializationComplete = false;
        run.zarkit = null;
        // The events belong to the run and outlive this object, so listeners left on them would
        // call into a destroyed facade.
        run.ConsentsReadyEvent.RemoveListener(OnConsentReady);
        if (remoteConfig is not null) run.BackFromBackgroundEvent.RemoveListener(remoteConfig.Fetch);
        Log.Info("Zarkit torn down; the outside services are off for the rest of the run.");
    }

    // ---- operations ----

    private static Zarkit? Live
    {
        // Unlike Instance, this does not start the facade, so an operation called too early has no
        // effect instead of triggering the start-up.
        get
        {
            var run = ServicesRun.Current;
            return run.zarkitDestroyed || !run.zarkit.IsAlive() ? null : run.zarkit;
        }
    }

    /// <summary>
    /// False until InitializeAds has made the provider, however long consent, the remote
    /// configuration or conversion data take.
    /// </summary>
    public static bool IsRewardedReady(string placement) => Live?.ironSource is { } p && p.IsVideoAvailable(placement);

    public static void ShowRewarded(string placement)
    {
        if (Live?.ironSource is { } p) p.ShowVideo(placement);
    }

    public static bool IsInterstitialReady(string placement) => Live?.ironSource is { } p && p.IsInterstitialReady(placement);

    public static void ShowInterstitial(string placement)
    {
        if (Live?.ironSource is { } p) p.ShowAdWithLocation(placement);
    }

    public static void StartCachingInterstitial()
    {
        if (Live?.ironSource is { } p) p.LoadInterstitial();
    }

    /// <summary>
    /// The banner mechanism takes precedence and the provider is used only without one. With
    /// neither, the request is dropped and not remembered for later.
    /// </summary>
    public static void ShowBanner()
    {
        var z = Live;
        if (z is null) return;
        if (z.bannerMechanism is { } b) b.ShowBanner();
        else z.ironSource?.DisplayBanner();
    }

    /// <summary>
    /// Makes the same choice as ShowBanner, so the hide reaches whichever side was asked to show.
    /// </summary>
    public static void HideBanner()
    {
        var z = Live;
        if (z is null) return;
        if (z.bannerMechanism is { } b) b.HideBanner();
        else z.ironSource?.HideBanner();
    }

    public static void SendEvent(string name) => SendEvent(name, null);

    /// <summary>
    /// Events with a null or empty name are dropped; parameters may be null, as the short overload
    /// passes them.
    /// </summary>
    public static void SendEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (Live is { } z && !string.IsNullOrEmpty(name)) z.platform.MobileAnalytics.SendEvent(name, parameters);
    }

    /// <summary>
    /// A null value is sent as an empty string, while a null or empty name sends nothing.
    /// </summary>
    public static void SetProperty(string name, string value)
    {
        if (Live is { } z && !string.IsNullOrEmpty(name)) z.platform.MobileAnalytics.SetProperty(name, value ?? "");
    }

    public static string GetLocalParameter(string key) => Live?.configuration.Get(key) ?? "";

    public static string GetAppId() => Live?.configuration.Get("appId") ?? "";

    public static bool HasApp(string appId) => Live?.whitelistMechanism is { } w && w.HasApp(appId);

    /// <summary>
    /// Empty when the facade is not running or its region mechanism is not made yet, so callers
    /// cannot tell that from an unknown region.
    /// </summary>
    public static string GetDeviceRegion() => Live?.deviceRegionMechanism?.GetRegion() ?? "";

    public static void ShowConsent()
    {
        if (Live?.consentManager is { } c) c.ShowConsent(false);
    }

    public static void RegisterNotification()
    {
        if (Live?.services.Get<IPushMessaging>() is { } push) push.RegisterManually();
    }

    /// <summary>
    /// Needs the attribution provider, which is made once consents are ready; before that the call
    /// does nothing and no store page opens.
    /// </summary>
    public static void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters)
    {
        if (Live?.appsFlyer is { } a) a.AttributeAndOpenStore(appId, campaign, parameters);
    }

    /// <summary>
    /// Lets the game record a rewarded video it could not offer. It counts as an ad failure in
    /// analytics but, unlike OnVideoFailed, does not raise VideoFailEvent.
    /// </summary>
    public static void TrackNoRewardedVideo(string placement)
    {
        if (Live?.analyticsTracker is { } t) t.TrackAdFail(AdType.rewarded, placement);
    }
}

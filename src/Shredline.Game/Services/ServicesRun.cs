namespace Shredline.Game.Services;

/// <summary>
/// What the services keep for one run of the game, across scene loads: the facade and its events,
/// the consent manager and its events, the notice's state, the region manager, the notice panel.
/// Kept in the running host's <see cref="RunState"/>, so two games side by side never share a facade
/// or a listener, and a new game starts with none. The static members of <see cref="Zarkit"/>,
/// <see cref="ConsentManager"/>, <see cref="PMConsentBinding"/>, <see cref="PMLocalizationManager"/>,
/// <see cref="ConsentNoticePanel"/> and <see cref="AnalyticsTracker"/> read and write it.
/// </summary>
internal sealed class ServicesRun
{
    private static readonly int Kind = RunState.NewKind();

    private ServicesRun()
    {
    }

    /// <summary>The values of the running game (or of this thread when none runs).</summary>
    public static ServicesRun Current => RunState.Current.Get(Kind, static () => new ServicesRun());

    // ---- the facade ----

    public Zarkit? zarkit;
    public bool zarkitDestroyed;
    public bool initializationComplete;
    public readonly List<string> startupLog = new();
    public Func<Transform, IBannerMechanism>? bannerMechanismFactory;

    public readonly GameEvent VideoSuccessEvent = new(nameof(VideoSuccessEvent));
    public readonly GameEvent VideoFailEvent = new(nameof(VideoFailEvent));
    public readonly GameEvent VideoCancelEvent = new(nameof(VideoCancelEvent));
    public readonly GameEvent VideoDisplayEvent = new(nameof(VideoDisplayEvent));
    public readonly GameEvent VideoClickEvent = new(nameof(VideoClickEvent));
    public readonly GameEvent InterstitialCloseEvent = new(nameof(InterstitialCloseEvent));
    public readonly GameEvent InterstitialDisplayEvent = new(nameof(InterstitialDisplayEvent));
    public readonly GameEvent InterstitialClickEvent = new(nameof(InterstitialClickEvent));
    public readonly GameEvent InterstitialFailEvent = new(nameof(InterstitialFailEvent));
    public readonly GameEvent InitializationStartEvent = new(nameof(InitializationStartEvent));
    public readonly GameEvent BannerDisplayEvent = new(nameof(BannerDisplayEvent));
    public readonly GameEvent BackFromBackgroundEvent = new(nameof(BackFromBackgroundEvent));

    public Func<double?>? screenDiagonalProbe;

    // ---- consent ----

    public ConsentManager? consentManager;
    public PMConsentManager? consentEventManager;
    public bool isConsentVisible;
    public IConsentNoticePlugin? consentPlugin;
    public PMLocalizationManager? localization;
    public ConsentNoticePanel? noticePanel;

    public readonly GameEvent ConsentsReadyEvent = new(nameof(ConsentsReadyEvent));
    public readonly GameEvent ConsentShowEvent = new(nameof(ConsentShowEvent));
    public readonly GameEvent ConsentCloseEvent = new(nameof(ConsentCloseEvent));
    public readonly GameEvent<bool> ConsentForMultiplayerEvent = new(nameof(ConsentForMultiplayerEvent));
}

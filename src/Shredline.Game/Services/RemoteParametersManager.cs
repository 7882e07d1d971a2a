using System.Globalization;
using Shredline.Game.Hosting;
using Shredline.Game.Platform;

namespace Shredline.Game.Services;

/// <summary>
/// Game values tuned from the remote configuration, with built-in defaults. The values become final
/// when a fetch succeeds, fails, or has not answered 7 s after this object was made, counted on the
/// game's real-time clock and, for the fetch in flight, on the wall clock too (headless, the game's clock is
/// virtual and runs far ahead of any network);
/// <see cref="FirebaseRemoteConfigInitialized"/> tells it, and the interface waits for it before it
/// shows. A fetch that succeeds later still loads the values and raises the event again.
/// One object for the whole run, made on first use and kept across scene loads.
/// </summary>
public sealed class RemoteParametersManager : Component
{
    public const string ObjectName = "RemoteParametersManager";

    /// <summary>Seconds after creation at which the values count as final even without an answer.</summary>
    public const float TimeoutSeconds = 7f;

    public const string SteeringTypeKey = "SteeringType";
    public const string TimeBetweenInterstitialsKey = "TimeBetweenInterstitials";
    public const string NormalRewardButtonDelayKey = "NormalRewardButtonDelay";

    public const SteeringType DefaultSteering = SteeringType.OneSwipeAndMoreSmallSwipes;
    public const int DefaultTimeBetweenInterstitials = 65;
    public const float DefaultNormalRewardButtonDelay = 0.5f;

    private RemoteConfig? remoteConfig;
    private double timeoutAt;
    private bool timeoutPending;

    private bool firebaseLoadFailed;
    private bool firebaseLoadSuccessfull;
    private bool testABForceSet;

    /// <summary>The steering variant; 2 until the remote configuration says otherwise.</summary>
    public SteeringType Steering { get; set; } = DefaultSteering;

    /// <summary>Minimum seconds between two interstitials.</summary>
    public int TimeBetweenInterstitials { get; set; } = DefaultTimeBetweenInterstitials;

    /// <summary>Seconds the results panel waits before it shows the plain reward button.</summary>
    public float NormalRewardButtonDelay { get; set; } = DefaultNormalRewardButtonDelay;

    /// <summary>The car never drives itself.</summary>
    public static bool AutomaticDrive => false;

    /// <summary>Raised when the values become final, and again after every later fetch.</summary>
    public readonly GameEvent FirebaseRemoteConfigInitialized = new(nameof(FirebaseRemoteConfigInitialized));

    /// <summary>The values are final: loaded, failed or timed out.</summary>
    public bool IsFirebaseReady => firebaseLoadFailed || firebaseLoadSuccessfull;

    public bool FirebaseLoadFailed => firebaseLoadFailed;

    public bool FirebaseLoadSuccessfull => firebaseLoadSuccessfull;

    /// <summary>The steering variant was forced and remote loads leave it alone.</summary>
    public bool IsTestABGroupForced => testABForceSet;

    /// <summary>The run's object; made, and its first fetch started, on first use (needs a running game).</summary>
    public static RemoteParametersManager Instance
    {
        get
        {
            var run = GameSession.Current;
            if (run.remoteParameters is { } existing && existing.IsAlive()) return existing;
            var go = new GameObject(ObjectName);
            Object.DontDestroyOnLoad(go);
            var made = go.AddComponent<RemoteParametersManager>();
            run.remoteParameters = made;
            made.Initialize(RemoteConfig.Current);
            return made;
        }
    }

    /// <summary>The object of this run if it has been made, without making it.</summary>
    public static RemoteParametersManager? Existing => GameSession.Current.remoteParameters is { } made && made.IsAlive() ? made : null;

    /// <summary>Forces the steering variant; later remote loads do not change it.</summary>
    public void ForceSetCurrentTestABGroup(SteeringType group)
    {
        Steering = group;
        testABForceSet = true;
    }

    private void Initialize(RemoteConfig config)
    {
        Steering = DefaultSteering;
        TimeBetweenInterstitials = DefaultTimeBetweenInterstitials;
        NormalRewardButtonDelay = DefaultNormalRewardButtonDelay;
        remoteConfig = config;
        config.FetchSucceeded.AddListener(OnFetchSucceeded);
        config.FetchFailed.AddListener(OnFetchFailed);
        timeoutAt = Time.RealTime + TimeoutSeconds;
        timeoutPending = true;
        // The first fetch; a source that is missing fails inside this call.
        config.Fetch();
    }

    protected override void Update()
    {
        remoteConfig?.Poll();
        if (timeoutPending && Time.RealTime >= timeoutAt
            && (remoteConfig is not { IsFetching: true } rc || rc.PendingFor.TotalSeconds >= TimeoutSeconds)) OnTimeout();
    }

    /// <summary>Coming back from the background fetches again.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) remoteConfig?.Fetch();
    }

    protected override void OnDestroy()
    {
        if (remoteConfig is null) return;
        remoteConfig.FetchSucceeded.RemoveListener(OnFetchSucceeded);
        remoteConfig.FetchFailed.RemoveListener(OnFetchFailed);
        remoteConfig = null;
    }

    private void OnFetchSucceeded()
    {
        firebaseLoadSuccessfull = true;
        LoadValues();
        FirebaseRemoteConfigInitialized.Invoke();
    }

    private void OnFetchFailed()
    {
        firebaseLoadFailed = true;
        FirebaseRemoteConfigInitialized.Invoke();
    }

    private void OnTimeout()
    {
        timeoutPending = false;
        if (firebaseLoadFailed || firebaseLoadSuccessfull) return;
        Log.Info($"Remote configuration did not answer within {TimeoutSeconds} s; the built-in values stay.");
        firebaseLoadFailed = true;
        FirebaseRemoteConfigInitialized.Invoke();
    }

    private void LoadValues()
    {
        var config = remoteConfig;
        if (config is null) return;
        if (!testABForceSet) Steering = ParseSteering(config.GetValueForKey(SteeringTypeKey));
        TimeBetweenInterstitials = ParseInterstitialTime(config.GetValueForKey(TimeBetweenInterstitialsKey), TimeBetweenInterstitials);
        NormalRewardButtonDelay = ParseRewardButtonDelay(config.GetValueForKey(NormalRewardButtonDelayKey), NormalRewardButtonDelay);
    }

    /// <summary>
    /// The steering variant of a remote text: an integer naming one of the variants; anything else
    /// (absent, not an integer, or a number that is no variant) is <see cref="SteeringType.OldTwoSwipes"/>.
    /// </summary>
    public static SteeringType ParseSteering(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && Enum.IsDefined((SteeringType)v)
            ? (SteeringType)v
            : SteeringType.OldTwoSwipes;

    /// <summary>An integer number of seconds; the current value when the text is not an integer.</summary>
    public static int ParseInterstitialTime(string? text, int current) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : current;

    /// <summary>
    /// Seconds as a decimal number, a comma read as the decimal point; the current value when the text
    /// is not a number or not a finite one.
    /// </summary>
    public static float ParseRewardButtonDelay(string? text, float current)
    {
        if (string.IsNullOrEmpty(text)) return current;
        return float.TryParse(text.Replace(',', '.'), NumberStyles.Any, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : current;
    }
}

using Shredline.Game.Platform;
namespace Shredline.Game.Services;

/// <summary>
/// The facade's wrapper of the remote configuration: it starts the run's remote parameters (which make
/// the first fetch), tells when a fetch has ended, and fetches again when asked, never twice in one frame.
/// </summary>
public sealed class FirebaseRemoteConfig : Component
{
    public const string ObjectName = "FirebaseRemoteConfig";

    private RemoteConfig? config;
    private RemoteParametersManager? parameters;
    private long lastFetchFrame = -1;
    private long lastResultFrame = -1;
    private bool firstFetchMade;

    public readonly GameEvent InitializedSuccessfully = new(nameof(InitializedSuccessfully));
    public readonly GameEvent FetchSucceeded = new(nameof(FetchSucceeded));
    public readonly GameEvent FetchFailed = new(nameof(FetchFailed));

    public bool IsInitialized => config is not null;

    private bool ready;

    /// <summary>A fetch has ended, or the run's remote parameters are final already (they may have fetched before this wrapper started).</summary>
    public bool IsReady => ready || RemoteParametersManager.Existing is { IsFirebaseReady: true };

    public string GetValueForKey(string key) => config?.GetValueForKey(key) ?? "";

    public void Initialize()
    {
        if (config is not null) return;
        config = RemoteConfig.Current;
        config.FetchSucceeded.AddListener(OnSucceeded);
        config.FetchFailed.AddListener(OnFailed);
        // The run's remote parameters make the first fetch when they are made, so the fetch asked for
        // right after initialization is already under way or done.
        parameters = RemoteParametersManager.Instance;
        parameters.FirebaseRemoteConfigInitialized.AddListener(OnParametersFinal);
        firstFetchMade = true;
        if (parameters.IsFirebaseReady) ready = true;
        InitializedSuccessfully.Invoke();
    }

    /// <summary>Starts a fetch, unless one is running, or one started or ended in this frame.</summary>
    public void Fetch()
    {
        if (config is null) return;
        if (firstFetchMade)
        {
            firstFetchMade = false;
            return;
        }
        long frame = Time.FrameCount;
        if (config.IsFetching || lastFetchFrame == frame || lastResultFrame == frame) return;
        lastFetchFrame = frame;
        config.Fetch();
    }

    private void OnSucceeded()
    {
        lastResultFrame = Time.FrameCount;
        ready = true;
        FetchSucceeded.Invoke();
    }

    private void OnFailed()
    {
        lastResultFrame = Time.FrameCount;
        ready = true;
        FetchFailed.Invoke();
    }

    /// <summary>The parameters' own timeout counts as a failed fetch.</summary>
    private void OnParametersFinal()
    {
        if (ready) return;
        ready = true;
        FetchFailed.Invoke();
    }

    protected override void OnDestroy()
    {
        config?.FetchSucceeded.RemoveListener(OnSucceeded);
        config?.FetchFailed.RemoveListener(OnFailed);
        if (parameters.IsAlive()) parameters.FirebaseRemoteConfigInitialized.RemoveListener(OnParametersFinal);
    }
}

using Shredline.Game.Hosting;
namespace Shredline.Game.Platform;

/// <summary>
/// The remote configuration on the desktop: the values of the last good fetch, read by key as texts,
/// and two events, fetch succeeded and fetch failed. A fetch runs as a task off the main thread;
/// <see cref="Poll"/>, called once a frame by a component, hands its result over on the main thread,
/// so the frame loop never waits for the network. A fetch that is over before <see cref="Fetch"/>
/// returns (no source at all) is reported inside that call.
/// <para>
/// The source comes from the settings (<see cref="GameSettings"/>): an HTTP address, else a JSON file
/// (by default remote-config.json in the data folder), else none. A game whose progress is kept in
/// memory only (tests, benchmarks) reads no settings and has no source unless its start options give one.
/// </para>
/// <para>
/// After a successful fetch, the source is not asked again for <see cref="MinimumFetchInterval"/> of wall-clock
/// time: a fetch asked for sooner (the window regaining focus, say) answers at once with the values it has.
/// </para>
/// </summary>
public sealed class RemoteConfig
{
    /// <summary>The file looked for in the data folder when the settings name no source.</summary>
    public const string DefaultFileName = "remote-config.json";

    /// <summary>Shortest wall-clock time between two fetches from the source after a successful one.</summary>
    public static readonly TimeSpan MinimumFetchInterval = TimeSpan.FromSeconds(3600);

    private static int noSourceReported;
    private long lastSuccessAt = -1;
    private long fetchStartedAt;

    private readonly IRemoteConfigSource source;
    private Dictionary<string, string> values = new(StringComparer.Ordinal);
    private Task<RemoteConfigFetchResult>? pending;

    public RemoteConfig(IRemoteConfigSource source) => this.source = source ?? NoRemoteConfigSource.Instance;

    /// <summary>
    /// The remote configuration of this run of the game, made on first use: from the source that the
    /// game was started with (<see cref="GameSessionOptions.RemoteConfigSource"/>), else from the settings,
    /// on the wall clock the game was started with (the system's unless a test gives one).
    /// </summary>
    public static RemoteConfig Current
    {
        get
        {
            var run = GameSession.Current;
            return run.remoteConfig ??= new RemoteConfig(run.remoteConfigSource ?? SourceFromSettings())
            {
                WallClock = run.remoteConfigWallClock ?? TimeProvider.System,
            };
        }
    }

    public readonly GameEvent FetchSucceeded = new("RemoteConfig.FetchSucceeded");
    public readonly GameEvent FetchFailed = new("RemoteConfig.FetchFailed");

    public IRemoteConfigSource Source => source;

    /// <summary>The wall clock of the fetch interval and of the wait for an answer; the system's unless a test sets its own.</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>Wall-clock time since the fetch in flight was started; zero when none is.</summary>
    public TimeSpan PendingFor => pending is null ? TimeSpan.Zero : WallClock.GetElapsedTime(fetchStartedAt);

    /// <summary>Number of fetches answered from the values at hand, within the minimum interval.</summary>
    public int ThrottledFetches { get; private set; }

    /// <summary>A fetch has been started and its result not yet handed over.</summary>
    public bool IsFetching => pending is not null;

    /// <summary>Number of fetches that ended in success.</summary>
    public int SuccessfulFetches { get; private set; }

    /// <summary>The text stored for the key by the last good fetch; empty when the key is absent.</summary>
    public string GetValueForKey(string key) => key is not null && values.TryGetValue(key, out var v) ? v : "";

    /// <summary>
    /// Starts a fetch unless one is running. Within <see cref="MinimumFetchInterval"/> of the last
    /// successful fetch the source is not asked: the fetch succeeds at once with the values at hand.
    /// </summary>
    public void Fetch()
    {
        if (pending is not null) return;
        if (lastSuccessAt >= 0 && WallClock.GetElapsedTime(lastSuccessAt) < MinimumFetchInterval)
        {
            ThrottledFetches++;
            Log.Debug($"Remote configuration fetched less than {MinimumFetchInterval.TotalSeconds:0} s ago; the values at hand stay.");
            FetchSucceeded.Invoke();
            return;
        }

        fetchStartedAt = WallClock.GetTimestamp();
        Task<RemoteConfigFetchResult> task;
        try
        {
            task = source.FetchAsync(CancellationToken.None);
        }
        catch (Exception e)
        {
            task = Task.FromResult(RemoteConfigFetchResult.Failure($"{e.GetType().Name}: {e.Message}"));
        }
        pending = task;
        if (task.IsCompleted) Poll();
    }

    /// <summary>Hands a finished fetch over (main thread): stores its values and raises one of the two events.</summary>
    public void Poll()
    {
        var task = pending;
        if (task is null || !task.IsCompleted) return;
        pending = null;
        RemoteConfigFetchResult result = task.Status == TaskStatus.RanToCompletion && task.Result is { } r
            ? r
            : RemoteConfigFetchResult.Failure(task.Exception?.GetBaseException().Message ?? "the fetch was cancelled");
        if (result.Values is { } fetched)
        {
            values = new Dictionary<string, string>(fetched, StringComparer.Ordinal);
            SuccessfulFetches++;
            lastSuccessAt = WallClock.GetTimestamp();
            Log.Info($"Remote configuration: {values.Count} values from {source.Description}.");
            FetchSucceeded.Invoke();
        }
        else
        {
            // Having no source is the desktop's normal case: said once per process, for whoever looks.
            if (source is NoRemoteConfigSource)
            {
                if (Interlocked.Exchange(ref noSourceReported, 1) == 0)
                    Log.Debug($"Remote configuration not fetched ({source.Description}): {result.Error}");
            }
            else
            {
                Log.Info($"Remote configuration not fetched ({source.Description}): {result.Error}");
            }
            FetchFailed.Invoke();
        }
    }

    /// <summary>The source that the settings name for this run; none for a game kept in memory only.</summary>
    private static IRemoteConfigSource SourceFromSettings()
    {
        var store = GameHost.Current?.Store;
        if (store?.FilePath is not { } progressFile) return NoRemoteConfigSource.Instance;
        try
        {
            return SourceFor(GameSettings.Load(), Path.GetDirectoryName(progressFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings not read ({e.Message}); no remote configuration.");
            return NoRemoteConfigSource.Instance;
        }
    }

    /// <summary>
    /// The source that settings name: their HTTP address, else their file (relative to the data folder),
    /// else remote-config.json in the data folder when it exists, else none.
    /// </summary>
    public static IRemoteConfigSource SourceFor(GameSettings settings, string? dataDir)
    {
        if (settings.RemoteConfigAddress is { } address)
            return new HttpRemoteConfigSource(address, TimeSpan.FromSeconds(settings.RemoteConfigTimeoutSeconds));
        if (!string.IsNullOrWhiteSpace(settings.RemoteConfigFile))
        {
            string file = settings.RemoteConfigFile!;
            if (!Path.IsPathRooted(file) && dataDir is not null) file = Path.Combine(dataDir, file);
            return new FileRemoteConfigSource(Path.GetFullPath(file));
        }
        if (dataDir is not null)
        {
            string file = Path.Combine(dataDir, DefaultFileName);
            if (File.Exists(file)) return new FileRemoteConfigSource(file);
        }
        return NoRemoteConfigSource.Instance;
    }
}

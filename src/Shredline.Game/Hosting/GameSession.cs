using Shredline.Engine.Storage;
using Shredline.Game.Content;
using Shredline.Game.Core;
using Shredline.Game.Platform;
using Shredline.Game.Services;

namespace Shredline.Game.Hosting;

/// <summary>How to start a game.</summary>
public sealed class GameSessionOptions
{
    public ulong Seed { get; init; } = 1;

    /// <summary>The data folder for the progress file; the user's data folder when null.</summary>
    public string? DataDir { get; init; }

    /// <summary>Keep progress in memory only (tests and benchmarks).</summary>
    public bool InMemoryStore { get; init; }

    /// <summary>An existing store to carry on with (races in a row share their progress).</summary>
    public KeyValueStore? Store { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>Play this run on this map (any case); the stored map and the unlocked maps stay as they are.</summary>
    public string? StartMap { get; init; }

    /// <summary>Play this run at this graphics level; the stored level stays as it is unless the player switches it.</summary>
    public Shredline.Game.Quality.Quality? StartQuality { get; init; }

    /// <summary>Where the remote configuration comes from (tests and tools); the settings decide when null.</summary>
    public IRemoteConfigSource? RemoteConfigSource { get; init; }

    /// <summary>The wall clock the remote configuration's waits and fetch interval run on; the system's when null (tests give their own).</summary>
    public TimeProvider? RemoteConfigWallClock { get; init; }

    /// <summary>The outside services of this run (tests and tools: a region, ad outcomes, a consent server); the settings decide when null.</summary>
    public ServicePlatform? ServicePlatform { get; init; }
}

/// <summary>
/// One running game: starts a game on a host (loads the start-up assets, opens the progress store,
/// registers the scenes and loads the game scene), and keeps the values of that run which outlive
/// scene loads. The game's static flags and indices (<see cref="GameController.isInGameplay"/>,
/// <see cref="Levels.CurrentLevel"/> and the rest) read and write them here, so every host starts
/// with its own and nothing is reset by hand. The window host and the headless host start the game
/// the same way.
/// </summary>
public sealed class GameSession
{
    private static readonly int Kind = RunState.NewKind();
    private static readonly object ContentGate = new();

    private GameSession()
    {
    }

    /// <summary>The session of the running game (or of this thread when no game runs).</summary>
    public static GameSession Current => RunState.Current.Get(Kind, static () => new GameSession());

    // ---- the run's values, behind the static members of the game ----

    internal bool isInGameplay;
    internal bool carHasJumped;
    internal float countdownDuration = 2f;
    internal bool CanRPMMeterStart;
    internal bool IsCarBlockedByConsole;
    internal float CurrentPlayerSpeed;
    internal bool blockInputForGearsChangesOrBoosts;
    internal int currentLevel = -1;
    internal string? runMap;
    internal IRemoteConfigSource? remoteConfigSource;
    internal TimeProvider? remoteConfigWallClock;
    internal RemoteConfig? remoteConfig;
    internal RemoteParametersManager? remoteParameters;
    internal ServicePlatform? servicePlatform;
    internal Func<DateTime> Now = WallClock;

    /// <summary>The machine's clock, the game's clock unless a test moves it.</summary>
    internal static readonly Func<DateTime> WallClock = static () => DateTime.Now;

    // ---- jumps and stunts ----
    internal bool enableShowingStuntPopups = true;
    internal bool enableEnemyDebugControl;

    /// <summary>Creates a host with the game scene loaded. Throws <see cref="AssetLoadException"/> when an asset is missing.</summary>
    public static GameHost Start(GameSessionOptions options)
    {
        lock (ContentGate)
            if (!GameContent.IsLoaded) GameContent.Load();
        var store = options.Store ?? (options.InMemoryStore
            ? KeyValueStore.InMemory()
            : KeyValueStore.Open(DataPaths.ProgressFilePath(DataPaths.ResolveDataDir(options.DataDir)), m => Log.Warning(m)));
        var host = new GameHost(new HostOptions { Seed = options.Seed, Store = store, Input = options.Input });
        Current.remoteConfigSource = options.RemoteConfigSource;
        Current.remoteConfigWallClock = options.RemoteConfigWallClock;
        Current.servicePlatform = options.ServicePlatform;
        if (options.StartQuality is { } quality) Shredline.Game.Quality.QualitySettings.RunLevel = quality;
        GameScene.Register(host.Scenes);
        if (options.StartMap is { } name)
        {
            Levels.RunMap = Array.Find(MapScenes.Names, n => string.Equals(n, name.Trim(), StringComparison.OrdinalIgnoreCase))
                ?? throw new ArgumentException($"Unknown map '{name}'; the maps are {string.Join(", ", MapScenes.Names)}.");
        }
        ApplicationStart.Run();
        host.Boot(GameScene.BuildIndex);
        return host;
    }
}

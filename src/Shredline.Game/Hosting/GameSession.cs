using Shredline.Engine.Storage;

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
}

/// <summary>
/// Starts a game on a host: loads the start-up assets, opens the progress store, registers the
/// scenes, resets the values that live for one run of the app, and loads the game scene.
/// The window host and the headless host start the game the same way.
/// </summary>
public static class GameSession
{
    /// <summary>Creates a host with the game scene loaded. Throws <see cref="AssetLoadException"/> when an asset is missing.</summary>
    public static GameHost Start(GameSessionOptions options)
    {
        if (!GameContent.IsLoaded) GameContent.Load();
        var store = options.Store ?? (options.InMemoryStore
            ? KeyValueStore.InMemory()
            : KeyValueStore.Open(DataPaths.ProgressFilePath(DataPaths.ResolveDataDir(options.DataDir)), m => Log.Warning(m)));
        var host = new GameHost(new HostOptions { Seed = options.Seed, Store = store, Input = options.Input });
        AppRun.ResetForNewRun();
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

/// <summary>
/// Values that live for one run of the app (static fields that outlive scene reloads). A new run
/// in the same process, as in tests, starts them afresh.
/// </summary>
public static partial class AppRun
{
    public static void ResetForNewRun()
    {
        GameController.isInGameplay = false;
        GameController.carHasJumped = false;
        GameController.countdownDuration = 2f;
        CarController.CanRPMMeterStart = false;
        InputController.blockInputForGearsChangesOrBoosts = false;
        Levels.ResetStatics();
        ResetTrack();
        ResetGearbox();
        ResetEconomy();
        ResetInterface();
    }

    static partial void ResetTrack();
    static partial void ResetGearbox();
    static partial void ResetEconomy();
    static partial void ResetInterface();
}

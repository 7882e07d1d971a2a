using Shredline.Engine.Storage;
using Shredline.Game.Hosting;
using Shredline.Game.Platform;

namespace Shredline.Tests.Game;

/// <summary>Starts the real game scene headless on an in-memory store (or a given one).</summary>
public sealed class GameFixture : IDisposable
{
    public GameHost Host { get; }
    public ScriptedInput Input { get; } = new();

    public GameFixture(KeyValueStore? store = null, ulong seed = 1, string? map = null, Action<KeyValueStore>? seedStore = null,
        IRemoteConfigSource? remoteSource = null, TimeProvider? wallClock = null, ServicePlatform? services = null)
    {
        var s = store ?? KeyValueStore.InMemory();
        seedStore?.Invoke(s);
        Host = GameSession.Start(new GameSessionOptions { Seed = seed, Store = s, Input = Input, StartMap = map, RemoteConfigSource = remoteSource, RemoteConfigWallClock = wallClock, ServicePlatform = services });
    }

    /// <summary>A store of a player who has passed both tutorials (races start on the normal timeline).</summary>
    public static void TutorialsPassed(KeyValueStore s)
    {
        s.SetInt("TapToMoveNedle", 1);
        s.SetInt("TutorialHoldToJump", 1);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Host.Frame(HeadlessRunner.FrameSeconds); }

    public void Seconds(double s) => Host.RunFor(s, HeadlessRunner.FrameSeconds);

    public void Dispose() => Host.Dispose();
}

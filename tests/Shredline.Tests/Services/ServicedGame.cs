using System.Text.Json.Nodes;
using Shredline.Engine.Storage;
using Shredline.Game.Hosting;
using Shredline.Game.Platform;
using Shredline.Game.Services;
using Shredline.Tests.Game;

namespace Shredline.Tests.Services;

/// <summary>
/// The whole game scene headless with the outside services of a test (kept in memory, in a region,
/// ads simulated as the settings say) and, optionally, the moments of the store following the virtual
/// clock. What the services keep belongs to the game's host.
/// </summary>
internal sealed class ServicedGame : IDisposable
{
    private readonly GameFixture game;

    public ServicedGame(string region = "US", GameSettings? settings = null, KeyValueStore? store = null,
        Action<KeyValueStore>? seedStore = null, DateTime? clockStart = null)
    {
        Settings = settings ?? new GameSettings { AdLoadSeconds = 0.5, AdVideoSeconds = 5 };
        Platform = ServicePlatform.InMemory(Settings, region);
        Store = store ?? KeyValueStore.InMemory();
        if (clockStart is { } start)
        {
            // The store's moments follow the virtual clock from the first moment the game reads one.
            game = new GameFixture(Store, seedStore: seedStore, remoteSource: NoRemoteConfigSource.Instance, services: Platform);
            var host = game.Host;
            TimeUtility.Now = () => start.AddSeconds(host.Clock.RealTime + Offset);
            // The application start stored a wall-clock moment; count from the virtual start instead.
            AdsController.ResetInteractionTime();
        }
        else
        {
            game = new GameFixture(Store, seedStore: seedStore, remoteSource: NoRemoteConfigSource.Instance, services: Platform);
        }
    }

    public GameHost Host => game.Host;
    public ScriptedInput Input => game.Input;
    public KeyValueStore Store { get; }
    public GameSettings Settings { get; }
    public ServicePlatform Platform { get; }
    public LocalAdNetwork Ads => (LocalAdNetwork)Platform.Ads;
    public JsonLinesAnalyticsSink Mobile => (JsonLinesAnalyticsSink)Platform.MobileAnalytics;
    public JsonLinesAnalyticsSink Engine => (JsonLinesAnalyticsSink)Platform.EngineAnalytics;

    /// <summary>Seconds added to the store's clock on top of the virtual one (a jump in time).</summary>
    public double Offset { get; set; }

    public void Frames(int n) => game.Frames(n);

    public void Seconds(double s) => game.Seconds(s);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 20)
    {
        double until = Host.Clock.RealTime + maxSeconds;
        while (!condition())
        {
            if (Host.Clock.RealTime >= until) return false;
            game.Frames(1);
        }
        return true;
    }

    /// <summary>The events (not the properties) of a sink, each as "name {params}" without its moment.</summary>
    public static List<string> Events(JsonLinesAnalyticsSink sink)
    {
        var events = new List<string>();
        foreach (var line in sink.Lines)
        {
            var node = JsonNode.Parse(line)!.AsObject();
            if (node["event"] is not { } name) continue;
            events.Add(node["params"] is { } p ? $"{name} {p.ToJsonString()}" : name.ToString());
        }
        return events;
    }

    public void Dispose()
    {
        game.Dispose();
    }
}

using Shredline.Engine.Storage;
using Shredline.Game.Platform;
using Shredline.Game.Hosting;
using Shredline.Game.Services;

namespace Shredline.Tests.Services;

/// <summary>
/// A bare game host with the outside services of a test: a region, a consent server address, ad
/// simulation, a remote source that fails at once (unless given), and optionally a configuration
/// property list of its own. Everything the services keep for a run is forgotten afterwards.
/// </summary>
[CollectionDefinition(nameof(ServicesFixture), DisableParallelization = true)]
public sealed class ServicesCollection;

internal sealed class ServicesFixture : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly string? assetsDir;
    private readonly Assets.RootScope? assetsScope;

    public ServicesFixture(string region = "US", string? consentEndpoint = null, KeyValueStore? store = null,
        string? plist = null, IRemoteConfigSource? remote = null, GameSettings? settings = null, double consentTimeout = 5)
    {
        ResetStatics();
        if (plist is not null)
        {
            assetsDir = Path.Combine(Path.GetTempPath(), "shredline-assets-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(assetsDir, "Android"));
            File.WriteAllText(Path.Combine(assetsDir, "Android", "AndroidConfiguration.plist"), plist);
            assetsScope = Assets.UseRoot(assetsDir);
        }
        Settings = settings ?? new GameSettings
        {
            ConsentEndpoint = consentEndpoint,
            ConsentTimeoutSeconds = consentTimeout,
            AdLoadSeconds = 0.5,
            AdVideoSeconds = 3,
        };
        Browser = new RecordingUrlOpener();
        Platform = ServicePlatform.InMemory(Settings, region, Browser);
        ServicePlatform.Override = () => Platform;
        Store = store ?? KeyValueStore.InMemory();
        Host = new GameHost(new HostOptions { Store = Store });
        Host.MakeCurrent();
        GameSession.Current.remoteConfigSource = remote ?? NoRemoteConfigSource.Instance;
    }

    public GameHost Host { get; }
    public KeyValueStore Store { get; }
    public GameSettings Settings { get; }
    public ServicePlatform Platform { get; }
    public RecordingUrlOpener Browser { get; }
    public LocalAdNetwork Ads => (LocalAdNetwork)Platform.Ads;
    public JsonLinesAnalyticsSink Mobile => (JsonLinesAnalyticsSink)Platform.MobileAnalytics;

    /// <summary>Runs frames of the virtual clock until the condition holds, giving the network real time between them.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Frame(Frame);
            if (i % 4 == 0) Thread.Sleep(2);
        }
        return condition();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(Frame);
    }

    public void Seconds(double s) => Host.RunFor(s, Frame);

    private static void ResetStatics()
    {
        Zarkit.ResetForNewRun();
    }

    public void Dispose()
    {
        Host.Dispose();
        ServicePlatform.Override = null;
        ResetStatics();
        assetsScope?.Dispose();
        if (assetsDir is not null)
        {
            try { Directory.Delete(assetsDir, recursive: true); } catch (IOException) { }
        }
    }
}

using Shredline.Engine.Storage;
using Shredline.Game.Platform;
using Shredline.Game.Hosting;
using Shredline.Game.Services;

namespace Shredline.Tests.Services;

/// <summary>
/// A bare game host with the outside services of a test: a region, a consent server address, ad
/// simulation, a remote source that fails at once (unless given), and optionally a configuration
/// property list of its own. What the services keep belongs to the fixture's host, so fixtures run
/// side by side.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly string? assetsDir;
    private readonly Assets.RootScope? assetsScope;

    public ServicesFixture(string region = "US", string? consentEndpoint = null, KeyValueStore? store = null,
        string? plist = null, IRemoteConfigSource? remote = null, GameSettings? settings = null, double consentTimeout = 5)
    {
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
        Store = store ?? KeyValueStore.InMemory();
        Host = new GameHost(new HostOptions { Store = Store });
        Host.MakeCurrent();
        GameSession.Current.servicePlatform = Platform;
        GameSession.Current.remoteConfigSource = remote ?? NoRemoteConfigSource.Instance;
    }

    public GameHost Host { get; }
    public KeyValueStore Store { get; }
    public GameSettings Settings { get; }
    public ServicePlatform Platform { get; }
    public RecordingUrlOpener Browser { get; }
    public LocalAdNetwork Ads => (LocalAdNetwork)Platform.Ads;
    public JsonLinesAnalyticsSink Mobile => (JsonLinesAnalyticsSink)Platform.MobileAnalytics;

    /// <summary>Runs frames of the virtual clock until the condition holds, at most as fast as the wall clock (see <see cref="RunPaced"/>).</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => RunPaced(Host, condition, maxFrames);

    /// <summary>
    /// Runs frames until the condition holds, never letting the game's clock run ahead of the wall clock:
    /// the network peers of a test (and their timeouts) live in wall time, and on a busy machine an
    /// answer may take far longer than the few milliseconds that unpaced frames of a virtual second take.
    /// </summary>
    public static bool RunPaced(GameHost host, Func<bool> condition, int maxFrames = 600)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.Frame(Frame);
            double ahead = (i + 1) * Frame - wall.Elapsed.TotalSeconds;
            if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return condition();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(Frame);
    }

    public void Seconds(double s) => Host.RunFor(s, Frame);

    public void Dispose()
    {
        Host.Dispose();
        assetsScope?.Dispose();
        if (assetsDir is not null)
        {
            try { Directory.Delete(assetsDir, recursive: true); } catch (IOException) { }
        }
    }
}

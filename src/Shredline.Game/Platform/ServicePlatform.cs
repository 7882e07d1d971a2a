using System.Security.Cryptography;
using Shredline.Game.Hosting;

namespace Shredline.Game.Platform;

/// <summary>
/// The outside services of one run of the app, each behind its interface, with their desktop
/// stand-ins chosen from the settings (<see cref="GameSettings"/>). A game whose progress is kept in
/// memory only (tests, benchmarks) reads no settings, keeps analytics and notifications in memory and
/// counts as in the region "US", unless the game is started with other services
/// (<see cref="GameSessionOptions.ServicePlatform"/>). Each run of the game has its own.
/// </summary>
public sealed class ServicePlatform
{
    public const string MobileAnalyticsFile = "analytics-mobile.jsonl";
    public const string EngineAnalyticsFile = "analytics-engine.jsonl";
    public const string InstallIdFile = "install-id";

    public required GameSettings Settings { get; init; }
    public required IAdNetwork Ads { get; init; }
    public required IAttributionSdk AppsFlyer { get; init; }
    public required IAttributionSdk Tenjin { get; init; }
    public required IDeviceRegionSource Region { get; init; }
    public required IAppWhitelist Whitelist { get; init; }
    public required IPushMessaging Push { get; init; }
    public required IInAppMessaging InAppMessaging { get; init; }
    public required IAnalyticsSink MobileAnalytics { get; init; }
    public required IAnalyticsSink EngineAnalytics { get; init; }
    public required IUrlOpener Browser { get; init; }

    /// <summary>Upload queues of the analytics sinks, when the settings name an upload address.</summary>
    public IReadOnlyList<AnalyticsUploader> Uploaders { get; init; } = Array.Empty<AnalyticsUploader>();

    /// <summary>
    /// The services of the running game: those it was started with, else made from the settings on
    /// first use (a game on a new host is a new run and makes its own).
    /// </summary>
    public static ServicePlatform Current
    {
        get
        {
            var run = GameSession.Current;
            return run.servicePlatform ??= FromRun();
        }
    }

    /// <summary>Services that keep everything in memory, in a fixed region, with the given settings (tests and tools).</summary>
    public static ServicePlatform InMemory(GameSettings? settings = null, string region = "US", IUrlOpener? browser = null)
    {
        settings ??= new GameSettings();
        return Build(settings, dataDir: null, new LocaleRegionSource(settings.Region ?? region), browser ?? new RecordingUrlOpener());
    }

    /// <summary>Services for a data folder (the folder of the progress file) with these settings.</summary>
    public static ServicePlatform ForDataFolder(GameSettings settings, string dataDir) =>
        Build(settings, dataDir, new LocaleRegionSource(settings.Region), new SystemUrlOpener());

    private static ServicePlatform FromRun()
    {
        if (GameHost.Current?.Store.FilePath is not { } progressFile || Path.GetDirectoryName(progressFile) is not { } dataDir)
            return InMemory();
        try
        {
            return ForDataFolder(GameSettings.Load(), dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings not read ({e.Message}); the outside services keep to memory.");
            return InMemory();
        }
    }

    private static ServicePlatform Build(GameSettings settings, string? dataDir, IDeviceRegionSource region, IUrlOpener browser)
    {
        string? InData(string file) => dataDir is null ? null : Path.Combine(dataDir, file);
        var uploaders = new List<AnalyticsUploader>();
        AnalyticsUploader? Uploader(string sink)
        {
            if (settings.AnalyticsAddress is not { } address) return null;
            var u = new AnalyticsUploader(address, InData($"analytics-{sink}.queue.jsonl"));
            uploaders.Add(u);
            return u;
        }
        var mobile = new JsonLinesAnalyticsSink("mobile", InData(MobileAnalyticsFile), Uploader("mobile"));
        var engine = new JsonLinesAnalyticsSink("engine", InData(EngineAnalyticsFile), Uploader("engine"));
        return new ServicePlatform
        {
            Settings = settings,
            Ads = LocalAdNetwork.FromSettings(settings),
            AppsFlyer = new LocalAttributionSdk("AppsFlyer", settings.AttributionMediaSource, settings.AttributionCampaign),
            Tenjin = new LocalAttributionSdk("Tenjin", settings.AttributionMediaSource, settings.AttributionCampaign),
            Region = region,
            Whitelist = new SettingsAppWhitelist(settings.InstalledApps),
            Push = new LocalPushMessaging(InstallId(dataDir), new NotificationSchedule(InData(NotificationSchedule.FileName))),
            InAppMessaging = new LocalInAppMessaging(),
            MobileAnalytics = mobile,
            EngineAnalytics = engine,
            Browser = browser,
            Uploaders = uploaders,
        };
    }

    /// <summary>The random id of this install, kept in the data folder (a new one each run without a folder).</summary>
    public static string InstallId(string? dataDir)
    {
        string fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        if (dataDir is null) return fresh;
        string path = Path.Combine(dataDir, InstallIdFile);
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path).Trim();
                if (kept.Length == 32 && kept.All(Uri.IsHexDigit)) return kept;
                Log.Warning($"Install id in '{path}' is not valid; a new one is made.");
            }
            DataFile.WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(fresh));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Install id not kept in '{path}': {e.Message}");
        }
        return fresh;
    }

    /// <summary>Main thread, once a frame: moves the uploads on.</summary>
    public void Pump(double now)
    {
        for (int i = 0; i < Uploaders.Count; i++) Uploaders[i].Pump(now);
    }
}

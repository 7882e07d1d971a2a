/*
 * Tests the services around the game: analytics files and uploads, settings, region, notification
 * schedule, links and the data folder. Files go to a temporary folder made in the constructor and
 * deleted in Dispose. Time is passed in, as a fixed clock for the sinks and as a number of seconds
 * for the uploader, so retries and intervals are reached without waiting. Several tests open a
 * second object on the same file to stand for the next launch.
 */
using System.Text.Json;
using Shredline.Game.Platform;

namespace Shredline.Tests.Services;

public sealed class PlatformServicesTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so the random name keeps tests from
    /// seeing each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shredline-platform-" + Guid.NewGuid().ToString("N"));

    public PlatformServicesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be deleted, for example because a file is still open, does not fail
        // the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A fixed moment makes the timestamps comparable as text; its 250 ms show that milliseconds
    /// are written.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 12, 23, 20, 5, 7, 250, DateTimeKind.Utc);

    [Fact]
    public void Events_are_one_json_line_each_with_a_utc_moment_and_the_file_rotates_at_its_limit()
    {
        string path = Path.Combine(dir, "analytics-mobile.jsonl");
        // Three kept files are the live one plus RotatedPath(1) and RotatedPath(2).
        var sink = new JsonLinesAnalyticsSink("mobile", path, maxFileBytes: 400, keptFiles: 3, clock: () => Moment);
        sink.SendEvent("level_started", new Dictionary<string, object> { ["level_id"] = "7", ["attempt"] = 2 });
        sink.SetProperty("ad_network", "organic");
        var lines = File.ReadAllLines(path);
        Assert.Equal(
            ["""{"ts":"2026-12-23T20:05:07.250Z","event":"level_started","params":{"level_id":"7","attempt":2}}""",
             """{"ts":"2026-12-23T20:05:07.250Z","property":"ad_network","value":"organic"}"""],
            lines);

        // A line takes about 90 bytes, so some four fit into 400 and forty events rotate the files
        // several times.
        for (int i = 0; i < 40; i++) sink.SendEvent("e" + i, new Dictionary<string, object> { ["text"] = "quote \" and ü" });
        Assert.True(new FileInfo(path).Length <= 400);
        Assert.True(File.Exists(sink.RotatedPath(1)) && File.Exists(sink.RotatedPath(2)));
        Assert.False(File.Exists(sink.RotatedPath(3)), "only three files are kept");
        // Each remaining line must have the text parameter, which also shows that the two lines
        // written first went away with a dropped file.
        foreach (var file in new[] { path, sink.RotatedPath(1), sink.RotatedPath(2) })
            foreach (var line in File.ReadAllLines(file))
                Assert.Equal("quote \" and ü", JsonDocument.Parse(line).RootElement.GetProperty("params").GetProperty("text").GetString());
        Assert.EndsWith("\"event\":\"e39\",\"params\":{\"text\":\"quote \\u0022 and \\u00FC\"}}", File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void Uploads_wait_for_consent_then_go_in_batches_and_a_failed_batch_is_kept_and_retried_later()
    {
        int calls = 0;
        // The handler runs on the server's tasks, hence the Interlocked count. The first post gets
        // a 500 and later ones a 200.
        using var server = new LoopbackHttpServer(_ => Interlocked.Increment(ref calls) == 1 ? LoopbackAnswer.Json("{}", 500) : LoopbackAnswer.Json("{}"));
        string queue = Path.Combine(dir, "queue.jsonl");
        var uploader = new AnalyticsUploader(new Uri(server.BaseAddress + "/events"), queue);
        // The path is null here, so the events are followed through the uploader's queue file
        // alone.
        var sink = new JsonLinesAnalyticsSink("engine", null, uploader, clock: () => Moment);
        for (int i = 0; i < 150; i++) sink.SendEvent("e" + i);

        // The uploader's time, which moves only where the test raises it; the wall clock merely
        // bounds the waiting.
        double now = 0;
        // The upload runs on a worker against a real listener: wait for it in wall time, generously.
        void PumpUntil(Func<bool> done)
        {
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (!done() && wall.Elapsed < TimeSpan.FromSeconds(20)) { uploader.Pump(now); Thread.Sleep(2); }
            Assert.True(done(), "the upload did not finish in 20 s");
        }

        // Two pumps with a pause would let an upload without consent reach the server. The queue
        // is already on disk although nothing may be sent.
        uploader.Pump(now);
        Thread.Sleep(50);
        uploader.Pump(now);
        Assert.Empty(server.Requests);
        Assert.Equal(150, File.ReadAllLines(queue).Length);

        sink.SetConsent(true);
        PumpUntil(() => uploader.FailedBatches == 1);
        // The failed batch stays in the queue, so all 150 lines are still there.
        Assert.Equal(150, uploader.QueuedCount);
        // One second is short of the first retry, so the request count must stay at one.
        now += 1;
        uploader.Pump(now);
        Thread.Sleep(50);
        uploader.Pump(now);
        Assert.Single(server.Requests);

        now += AnalyticsUploader.FirstRetrySeconds;
        PumpUntil(() => uploader.SentBatches == 1);
        uploader.Pump(now);
        // The retry took a full batch: 150 - 100 leaves 50.
        Assert.Equal(50, uploader.QueuedCount);
        // The next batch goes only after the send interval, even though lines are waiting.
        now += AnalyticsUploader.SendIntervalSeconds;
        PumpUntil(() => uploader.SentBatches == 2);
        uploader.Pump(now);
        Assert.Equal(0, uploader.QueuedCount);
        Assert.Empty(File.ReadAllText(queue));
        var posts = server.Requests;
        // The three posts are the failed batch, its retry and the remaining 50 lines.
        Assert.Equal(3, posts.Count);
        Assert.All(posts, p => Assert.Equal("/events", p.Target));
        Assert.StartsWith("application/x-ndjson", posts[1].Headers["Content-Type"]);
        Assert.Equal(AnalyticsUploader.BatchLines, posts[1].BodyText.TrimEnd('\n').Split('\n').Length);
        Assert.Equal(50, posts[2].BodyText.TrimEnd('\n').Split('\n').Length);
    }

    [Fact]
    public void The_upload_queue_is_bounded_and_survives_a_restart()
    {
        string queue = Path.Combine(dir, "queue.jsonl");
        var uploader = new AnalyticsUploader(new Uri("https://collect.example.org/events"), queue);
        // Ten lines more than the queue holds. The oldest are dropped, so numbers 0 to 9 are gone
        // and the file begins with 10.
        for (int i = 0; i < AnalyticsUploader.MaxQueuedLines + 10; i++) uploader.Enqueue("{\"n\":" + i + "}");
        // Writes the queue to its file; nothing is sent, as consent was not given.
        uploader.Pump(0);
        var again = new AnalyticsUploader(new Uri("https://collect.example.org/events"), queue);
        Assert.Equal(AnalyticsUploader.MaxQueuedLines, again.QueuedCount);
        Assert.Equal("{\"n\":10}", File.ReadLines(queue).First());
    }

    [Fact]
    public void Settings_name_the_services_and_bad_values_are_ignored()
    {
        using var log = Log.Capture();
        // Good and bad values are mixed to show that a bad one costs only itself: the plain http
        // address gives null and a log line, "sometimes" falls back to Normal, -3 to the default
        // length, and the 7 among the apps is skipped.
        var s = GameSettings.Parse("""
            {
              "consentEndpoint": "https://consent.example.org/base",
              "region": "de",
              "analyticsEndpoint": "http://collect.example.org/events",
              "adRewarded": "nofill", "adInterstitial": "sometimes", "adBanner": "off",
              "adLoadSeconds": 1.5, "adVideoSeconds": -3,
              "attributionMediaSource": "promo_site",
              "installedApps": ["org.example.one", 7, "org.example.two"]
            }
            """, _ => null);
        Assert.Equal(new Uri("https://consent.example.org/base"), s.ConsentAddress);
        Assert.Equal("de", s.Region);
        Assert.Null(s.AnalyticsAddress);
        Assert.True(log.Contains("not an https address"));
        Assert.Equal((AdSimulation.NoFill, AdSimulation.Normal, AdSimulation.Off), (s.AdRewarded, s.AdInterstitial, s.AdBanner));
        Assert.Equal((1.5, GameSettings.DefaultAdVideoSeconds), (s.AdLoadSeconds, s.AdVideoSeconds));
        Assert.Equal("promo_site", s.AttributionMediaSource);
        Assert.Equal(["org.example.one", "org.example.two"], s.InstalledApps);

        var env = GameSettings.Parse("{}", name => name switch
        {
            GameSettings.ConsentEndpointVariable => "http://127.0.0.1:9/",
            GameSettings.RegionVariable => "FR",
            GameSettings.AnalyticsEndpointVariable => "http://127.0.0.1:9/events",
            _ => null,
        });
        Assert.NotNull(env.ConsentAddress);
        Assert.Equal("FR", env.Region);
        Assert.NotNull(env.AnalyticsAddress);
        Assert.Null(new GameSettings().ConsentAddress);
        Assert.Null(new GameSettings { ConsentEndpoint = "http://consent.example.org" }.ConsentAddress);
        Assert.Null(new GameSettings { ConsentEndpoint = "ftp://consent.example.org" }.ConsentAddress);
    }

    /// <summary>
    /// The country is the part after the underscore or hyphen, cut before a dot or an @. A locale
    /// without that part gives null, so the caller can fall back.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "DE")]
    [InlineData("pt-BR", "BR")]
    [InlineData("sr_RS@latin", "RS")]
    [InlineData("en", null)]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    public void The_region_is_the_country_of_the_locale(string locale, string? region) =>
        Assert.Equal(region, LocaleRegionSource.FromLocale(locale));

    [Fact]
    public void The_region_setting_wins_over_the_locale_and_the_fallback_is_US()
    {
        Assert.Equal("ES", new LocaleRegionSource("es", _ => "de_DE.UTF-8").GetRegion());
        // "Spain" is not a two-letter code, so it is passed over and LANG decides.
        Assert.Equal("DE", new LocaleRegionSource("Spain", n => n == "LANG" ? "de_DE.UTF-8" : null).GetRegion());
        // Every variable but LC_ALL answers de_DE, so IT shows that LC_ALL comes first.
        Assert.Equal("IT", new LocaleRegionSource(null, n => n == "LC_ALL" ? "it_IT" : "de_DE").GetRegion());
        Assert.Equal("US", new LocaleRegionSource(null, _ => null).GetRegion());
    }

    [Fact]
    public void The_notification_schedule_is_kept_in_its_file_and_a_damaged_file_starts_empty()
    {
        string path = Path.Combine(dir, NotificationSchedule.FileName);
        var schedule = new NotificationSchedule(path);
        // Scheduled out of order and with id 2 twice: the second entry replaces the first, and the
        // file reads back as 1, 2.
        schedule.Schedule(new ScheduledNotification(2, "rewards", "Coins", "Your garage made coins", Moment.AddHours(4)));
        schedule.Schedule(new ScheduledNotification(1, "rewards", "New car", "A car is ready", Moment.AddHours(1)));
        schedule.Schedule(new ScheduledNotification(2, "rewards", "Coins", "Your garage made more coins", Moment.AddHours(8)));

        var read = new NotificationSchedule(path);
        Assert.Equal([1, 2], read.Entries.Select(e => e.Id));
        Assert.Equal("Your garage made more coins", read.Entries[1].Text);
        // Two hours on, only id 1 is due, since id 2 has moved from four hours to eight. Taking an
        // entry also removes it from the file, as the new schedule below sees only id 2.
        Assert.Equal([1], read.TakeDue(Moment.AddHours(2)).Select(e => e.Id));
        Assert.Equal([2], new NotificationSchedule(path).Entries.Select(e => e.Id));

        File.WriteAllText(path, "{ not json");
        using var log = Log.Capture();
        Assert.Empty(new NotificationSchedule(path).Entries);
        Assert.True(log.Contains("not read"));
    }

    [Fact]
    public void Links_open_as_a_single_argument_and_only_web_addresses_are_opened()
    {
        // The address holds a space, & and $( ), which a shell would split or run, so it has to
        // arrive whole as the last argument.
        const string url = "https://shredline.example.org/privacy?a=1&b=$(rm -rf ~)";
        var start = SystemUrlOpener.StartInfo(url);
        Assert.False(start.UseShellExecute);
        Assert.Equal(url, start.ArgumentList[^1]);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", start.FileName);

        using var log = Log.Capture();
        var opener = new SystemUrlOpener();
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.False(opener.Open("javascript:alert(1)"));
        Assert.False(opener.Open("not a url"));
        Assert.True(log.Contains("only http and https"));
    }

    [Fact]
    public void A_data_folder_keeps_the_install_id_and_the_analytics_files()
    {
        var platform = ServicePlatform.ForDataFolder(new GameSettings(), dir);
        string id = ServicePlatform.InstallId(dir);
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The second call must return the id that the first one left in the folder, not a new one.
        Assert.Equal(id, ServicePlatform.InstallId(dir));
        platform.MobileAnalytics.SendEvent("one");
        platform.EngineAnalytics.SendEvent("two");
        // Read straight after sending, so an event has to be in its file when SendEvent returns.
        Assert.Contains("\"event\":\"one\"", File.ReadAllText(Path.Combine(dir, ServicePlatform.MobileAnalyticsFile)));
        Assert.Contains("\"event\":\"two\"", File.ReadAllText(Path.Combine(dir, ServicePlatform.EngineAnalyticsFile)));
        // Default settings name no analytics endpoint, so there is nothing to upload to.
        Assert.Empty(platform.Uploaders);
    }
}

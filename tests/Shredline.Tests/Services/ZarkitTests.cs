/*
 * Drives the static Zarkit facade through start-up, ads, teardown and configuration reading, with
 * the outside services kept in memory. A test that needs a running game builds a ServicesFixture
 * first, because its constructor makes the host current and installs the platform and the remote
 * source on the current session. It then adds listeners, calls StartZarkit and pumps frames, since
 * ads load and play in virtual time. Results are read back from the facade, the analytics lines
 * and the fixture's store. The last two tests work on ZarkitConfiguration directly and need no
 * host.
 */
using Shredline.Engine.Storage;
using Shredline.Game.Platform;
using Shredline.Game.Services;
using Shredline.Tests.Economy;

namespace Shredline.Tests.Services;

public class ZarkitTests
{
    /// <summary>
    /// Writes each entry as a string element, so booleans and numbers are given as text, such as
    /// "TRUE" or "2.5". Keys and values go in unescaped and must therefore hold no XML markup.
    /// </summary>
    private static string Plist(params (string Key, string Value)[] entries) =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<plist version=\"1.0\"><dict>" +
        string.Concat(entries.Select(e => $"<key>{e.Key}</key><string>{e.Value}</string>")) +
        "</dict></plist>";

    [Fact]
    public void Start_up_runs_consent_attribution_remote_configuration_then_ads()
    {
        // The remote source stays silent until the test answers it by hand, which makes the
        // waiting state observable.
        var remote = new ScriptedRemoteSource();
        using var server = new LoopbackHttpServer(_ => LoopbackAnswer.Json("""{"obj":{"askForConsent":false}}"""));
        using var f = new ServicesFixture("DE", server.BaseAddress, remote: remote);
        int adsStarted = 0;
        Zarkit.InitializationStartEvent.AddListener(() => adsStarted++);

        Zarkit.StartZarkit();
        // The consent answer has to come over the loopback server, so only the first step is
        // logged when the call returns.
        Assert.Equal(["consent"], Zarkit.StartupLog);
        Assert.False(Zarkit.IsRewardedReady("Video_WinMultiplier"));
        // Showing an ad this early must not disturb the start-up, whose exact order is checked
        // next.
        Zarkit.ShowRewarded("Video_WinMultiplier");

        Assert.True(f.RunUntil(() => Zarkit.StartupLog.Count >= 4));
        Assert.Equal(["consent", "consent ready", "attribution", "remote configuration"], Zarkit.StartupLog);
        // The shipped configuration waits for the remote configuration before the ads.
        f.Seconds(1);
        // About 60 frames pass without an answer, enough for the ads to have started if nothing
        // held them back.
        Assert.Equal(0, adsStarted);
        Assert.False(Zarkit.InitializationComplete);

        remote.Answer(0, new Dictionary<string, string> { ["TimeBetweenInterstitials"] = "30" });
        Assert.True(f.RunUntil(() => Zarkit.InitializationComplete));
        Assert.Equal("ads", Zarkit.StartupLog[^1]);
        Assert.Equal(1, adsStarted);
        Assert.Equal(30, RemoteParametersManager.Existing!.TimeBetweenInterstitials);

        // Complete initialization does not mean a loaded ad: the fixture's ads take 0.5 virtual
        // seconds to load, so readiness is awaited separately.
        Assert.True(f.RunUntil(() => Zarkit.IsRewardedReady("Video_WinMultiplier")));
        Assert.True(f.Ads.Consent, "the advertising consent reaches the ad network");
        Assert.Equal("organic", f.Store.GetString(AppsFlyerProvider.AdSourceKey));
        Assert.Contains(f.Mobile.Lines, l => l.Contains("\"property\":\"ad_network\",\"value\":\"organic\""));
        // The fallback of 1 makes this strict, as an unwritten key would read 1 and fail. The
        // stored flag is already 0 while the running session still counts as the first.
        Assert.Equal(0, f.Store.GetInt(Zarkit.FirstSessionKey, 1));
        Assert.True(Zarkit.Existing!.IsFirstSession);
    }

    [Fact]
    public void With_consents_settled_at_start_up_everything_up_to_the_remote_configuration_runs_inside_the_call()
    {
        // This property list holds only appId, so it asks for no wait on the remote configuration
        // or a deep link. The default remote source fails at once, which lets the first steps
        // finish in one call.
        using var f = new ServicesFixture("US", plist: Plist(("appId", "x")));
        Zarkit.StartZarkit();
        Assert.Equal(["consent", "consent ready", "attribution", "remote configuration"], Zarkit.StartupLog);
        Assert.False(Zarkit.InitializationComplete, "the ads wait at least one frame");
        // Ten frames are a sixth of a virtual second, so a timed wait before the ads would fail
        // here.
        Assert.True(f.RunUntil(() => Zarkit.InitializationComplete, maxFrames: 10));
    }

    [Fact]
    public void The_first_launch_waits_6_real_seconds_for_a_deep_link_and_later_launches_do_not()
    {
        string plist = Plist(("appId", "x"), ("wait_for_deeplink", "TRUE"));
        // Both launches share this store, which is how the second fixture's host knows that it is
        // not the first session.
        var store = KeyValueStore.InMemory();
        using (var f = new ServicesFixture("US", store: store, plist: plist))
        {
            Zarkit.StartZarkit();
            // 5.9 and then 0.2 more seconds put the two checks on either side of the 6 second
            // wait, at 5.9 and 6.1.
            f.Seconds(5.9);
            Assert.False(Zarkit.InitializationComplete);
            f.Seconds(0.2);
            Assert.True(Zarkit.InitializationComplete);
        }
        using (var f = new ServicesFixture("US", store: store, plist: plist))
        {
            Zarkit.StartZarkit();
            // Three frames are 0.05 seconds, far too short for the deep link wait to have run.
            f.Frames(3);
            Assert.True(Zarkit.InitializationComplete);
            Assert.False(Zarkit.Existing!.IsFirstSession);
        }
    }

    [Fact]
    public void Teardown_turns_every_operation_neutral_for_good()
    {
        using var f = new ServicesFixture("US");
        Zarkit.StartZarkit();
        // An ad is ready before the teardown, so the negative answer afterwards can only come from
        // the teardown.
        Assert.True(f.RunUntil(() => Zarkit.IsRewardedReady("Video_TryModel")));
        Assert.Equal("shredline-desktop", Zarkit.GetAppId());

        Object.DestroyImmediate(Zarkit.Existing!.GameObject);

        Assert.True(Zarkit.WasDestroyed);
        Assert.Null(Zarkit.Instance);
        Assert.Null(GameObject.FindIncludingInactive(Zarkit.ObjectName));
        Assert.False(Zarkit.IsRewardedReady("Video_TryModel"));
        Assert.False(Zarkit.IsInterstitialReady("LevelEnd"));
        Assert.Equal("", Zarkit.GetAppId());
        Assert.Equal("", Zarkit.GetLocalParameter("appId"));
        Assert.Equal("", Zarkit.GetDeviceRegion());
        // Baseline for the calls below: after the teardown neither events, shows nor another start
        // may add an analytics line.
        int lines = f.Mobile.Lines.Count;
        Zarkit.SendEvent("after_teardown");
        Zarkit.ShowRewarded("Video_TryModel");
        Zarkit.ShowInterstitial("LevelEnd");
        Zarkit.StartZarkit();
        f.Frames(3);
        Assert.Equal(lines, f.Mobile.Lines.Count);
        Assert.Null(Zarkit.Instance);
    }

    [Fact]
    public void Coming_back_from_the_background_raises_the_event_once()
    {
        using var f = new ServicesFixture("US");
        Zarkit.StartZarkit();
        int back = 0;
        Zarkit.BackFromBackgroundEvent.AddListener(() => back++);
        // Resuming a host that was not paused is no return from the background; only a pause
        // followed by a resume counts.
        f.Host.SetPaused(false);
        Assert.Equal(0, back);
        f.Host.SetPaused(true);
        f.Host.SetPaused(false);
        Assert.Equal(1, back);
    }

    /// <summary>
    /// Each row gives the simulation, what the player does and the outcome. "watch" does nothing
    /// and lets the video run out. A forced simulation overrides the player, so Success with
    /// "close" still ends in success. Fail reports an ad as ready and fails on show, while NoFill
    /// never has one ready.
    /// </summary>
    public static TheoryData<AdSimulation, string, string> VideoOutcomes => new()
    {
        { AdSimulation.Normal, "watch", "success" },
        { AdSimulation.Normal, "close", "cancel" },
        { AdSimulation.Normal, "complete", "success" },
        { AdSimulation.Success, "close", "success" },
        { AdSimulation.Cancel, "watch", "cancel" },
        { AdSimulation.Fail, "watch", "fail" },
        { AdSimulation.NoFill, "watch", "fail" },
    };

    [Theory]
    [MemberData(nameof(VideoOutcomes))]
    public void Every_rewarded_show_ends_in_exactly_one_outcome(AdSimulation simulation, string player, string expected)
    {
        // Settings passed in replace the fixture's own as a whole, so the load and video times
        // have to be set here too.
        var settings = new GameSettings { AdRewarded = simulation, AdLoadSeconds = 0.5, AdVideoSeconds = 3 };
        using var f = new ServicesFixture("US", settings: settings);
        var outcomes = new List<string>();
        Zarkit.VideoSuccessEvent.AddListener(() => outcomes.Add("success"));
        Zarkit.VideoCancelEvent.AddListener(() => outcomes.Add("cancel"));
        Zarkit.VideoFailEvent.AddListener(() => outcomes.Add("fail"));
        Zarkit.StartZarkit();
        Assert.True(f.RunUntil(() => Zarkit.InitializationComplete));
        // One second outlasts the 0.5 second load, so readiness has settled in every row,
        // including NoFill, where waiting for it would be pointless.
        f.Seconds(1);
        Assert.Equal(simulation is not (AdSimulation.NoFill), Zarkit.IsRewardedReady("Video_WinMultiplier"));

        Zarkit.ShowRewarded("Video_WinMultiplier");
        f.Frames(1);
        // With no video playing there is nothing to close or complete, so the player's action is
        // skipped.
        if (f.Ads.Playing is { } playing)
        {
            Assert.Equal(AdFormat.Rewarded, playing.Format);
            Assert.Equal("Video_WinMultiplier", playing.Placement);
            if (player == "close") { f.Seconds(1); f.Ads.Close(); }
            else if (player == "complete") f.Ads.Complete();
        }
        // Runs past the full 3 second video even if it ended early, so a second, late outcome
        // would show up in the list.
        f.Seconds(3 + 1.2);

        Assert.Equal([expected], outcomes);
        Assert.Null(f.Ads.Playing);
        // A cancelled video still counts as displayed: it logs ad_video and raises the stored
        // count to 1, whereas a failure logs ad_fail and leaves the count at 0.
        bool displayed = expected != "fail";
        Assert.Equal(displayed, f.Mobile.Lines.Any(l => l.Contains("\"event\":\"ad_video\"")));
        Assert.Equal(displayed ? 1 : 0, f.Store.GetInt(AnalyticsTracker.DisplayedAdsCountKey));
        Assert.Equal(!displayed, f.Mobile.Lines.Any(l => l.Contains("\"event\":\"ad_fail\"")));
    }

    [Fact]
    public void An_interstitial_shows_once_at_a_time_and_its_close_raises_the_close_event()
    {
        using var f = new ServicesFixture("US");
        int closed = 0, displayed = 0;
        Zarkit.InterstitialCloseEvent.AddListener(() => closed++);
        Zarkit.InterstitialDisplayEvent.AddListener(() => displayed++);
        Zarkit.StartZarkit();
        Assert.True(f.RunUntil(() => Zarkit.IsInterstitialReady("LevelEnd")));

        Zarkit.ShowInterstitial("LevelEnd");
        // The second request arrives while the first ad is playing and must not raise another
        // display event.
        Zarkit.ShowInterstitial("LevelEnd");
        Assert.Equal(1, displayed);
        Assert.True(f.Ads.Playing is { Format: AdFormat.Interstitial, SkippableAfter: > 0 });
        f.Ads.Close();
        // No frame runs between closing and this check, so the close event has to be raised inside
        // the call.
        Assert.Equal(1, closed);
        Assert.True(f.RunUntil(() => Zarkit.IsInterstitialReady("LevelEnd")), "the next one loads");
    }

    [Fact]
    public void A_media_source_in_the_settings_is_the_installs_ad_source()
    {
        var settings = new GameSettings { AttributionMediaSource = "promo_site", AttributionCampaign = "spring" };
        using var f = new ServicesFixture("US", settings: settings);
        Zarkit.StartZarkit();
        Assert.True(f.RunUntil(() => Zarkit.InitializationComplete));
        Assert.Equal("promo_site", f.Store.GetString(AppsFlyerProvider.AdSourceKey));
        Assert.Contains(f.Mobile.Lines, l => l.Contains("\"property\":\"campaign\",\"value\":\"spring\""));
        Assert.Equal("local-", ((LocalAttributionSdk)f.Platform.AppsFlyer).UninstallToken![..6]);
    }

    [Fact]
    public void The_configuration_reads_texts_and_a_missing_key_is_empty_with_a_log_line()
    {
        using var log = Log.Capture();
        using var f = new ServicesFixture("US", plist: Plist(("appId", "local-app"), ("deepling_wait_time", "2.5")));
        Zarkit.StartZarkit();
        Assert.Equal("local-app", Zarkit.GetAppId());
        Assert.Equal("2.5", Zarkit.GetLocalParameter("deepling_wait_time"));
        Assert.Equal("", Zarkit.GetLocalParameter("IronSource_id"));
        Assert.True(log.Contains("no key 'IronSource_id'"));
        // The property list has no privacy address, so the consent manager falls back to the
        // default one.
        Assert.Equal(Zarkit.DefaultPrivacyURL, ConsentManager.Instance!.PrivacyURL);
        Assert.True(f.RunUntil(() => Zarkit.InitializationComplete), "ads start without their key");
    }

    /// <summary>
    /// Three ways to be unreadable: no content, an element left open, and well-formed XML whose top
    /// value is an array instead of a dictionary. None may throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<plist><dict><key>appId</key>")]
    [InlineData("<plist version=\"1.0\"><array><string>appId</string></array></plist>")]
    public void A_broken_configuration_is_empty_with_a_log_line(string text)
    {
        using var log = Log.Capture();
        var config = ZarkitConfiguration.Parse(System.Text.Encoding.UTF8.GetBytes(text));
        Assert.Empty(config.Values);
        Assert.Equal("", config.Get("appId"));
        Assert.True(log.Contains("Zarkit configuration", LogLevel.Error));
    }

    [Fact]
    public void The_shipped_configuration_has_every_key_the_facade_reads_and_no_credential()
    {
        var config = ZarkitConfiguration.Load();
        // At run time a missing key only gives an empty text and a log line, so a key dropped from
        // the shipped file is caught here. Only presence is checked, not the value.
        foreach (var key in new[] { "appId", "Facebook_appId", "AppsFlyer_appId", "AppsFlyer_devKey", "TENJIN_API_KEY", "IronSource_id",
                     "Consent_privacyURL", "Consent_tosURL", "initialize_after_remote_config", "manual_interstitial_caching",
                     "wait_for_deeplink", "deepling_wait_time" })
            Assert.True(config.Has(key), key);
        foreach (var key in new[] { "AppsFlyer_devKey", "TENJIN_API_KEY" })
            Assert.StartsWith("local-placeholder", config.Get(key));
    }
}

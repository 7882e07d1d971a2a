/*
 * Checks which analytics events reach the mobile sink and the engine's sink, in what order and
 * with which parameters. ServicedGame.Events gives a sink's events as text, a name followed by its
 * parameters, so the comparisons are exact down to parameter order and quoting. The engine's
 * copies also carry the A/B group, and some carry more parameters than the mobile ones. Counters
 * that events report are seeded into the store before the game starts, and most list comparisons
 * first filter out the events that belong to other features.
 */
using System.Runtime.CompilerServices;
using Shredline.Game.Hosting;
using Shredline.Game.Platform;
using Shredline.Game.Services;
using Shredline.Game.Economy;
using Shredline.Game.UI;

namespace Shredline.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out, so the fixture
    /// is read and written in the source tree, not in the build output. Callers must not pass an
    /// argument.
    /// </summary>
    private static string FixturePath([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", "race-analytics.txt");

    /// <summary>
    /// One whole headless race from a first launch: what each sink receives, in order, against the
    /// fixture. Set SHREDLINE_WRITE_FIXTURES=1 to write the fixture afresh from a run.
    /// </summary>
    [Fact]
    public void The_analytics_events_of_one_whole_race_match_the_fixture()
    {
        using var g = new ServicedGame();
        var run = RaceRunner.Play(g.Host, AutoplayStyle.Perfect, 1);
        Assert.True(run.Succeeded, run.Error);
        // The results card is up; the player plays on, as the race runner does between races.
        Assert.True(PlayerActions.PlayOn());
        // The frames after playing on let the events that follow the results card reach the sinks
        // before they are read.
        g.Frames(3);

        // All mobile events come first, then all engine events. The fixture therefore fixes the
        // order within each sink, but not how the two interleave.
        var lines = new List<string>();
        lines.AddRange(ServicedGame.Events(g.Mobile).Select(e => "mobile " + e));
        lines.AddRange(ServicedGame.Events(g.Engine).Select(e => "engine " + e));
        // Lines are joined with a bare line feed and the text ends with one. The comparison is
        // exact, so the fixture file must keep the same line endings.
        string actual = string.Join("\n", lines) + "\n";
        // Writing comes before the comparison, so a run that rewrites the fixture compares the
        // file with itself. Look through the changed file before keeping it.
        if (Environment.GetEnvironmentVariable("SHREDLINE_WRITE_FIXTURES") == "1") File.WriteAllText(FixturePath(), actual);
        Assert.Equal(File.ReadAllText(FixturePath()), actual);
    }

    /// <summary>
    /// One digit is padded, so 7 becomes 07; from 100 on, all levels share 99+ and with it the same
    /// event names.
    /// </summary>
    [Theory]
    [InlineData(1, "01")]
    [InlineData(7, "07")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(99, "99")]
    [InlineData(100, "99+")]
    [InlineData(123, "99+")]
    public void Level_numbers_in_event_names_have_two_digits_up_to_99(int level, string text) =>
        Assert.Equal(text, AnalyticsHelper.TwoDigit(level));

    [Fact]
    public void Level_events_count_attempts_per_level_and_raise_the_highest_level_only()
    {
        // Level 123 is the one the events report, with 4 attempts stored. The highest level is
        // seeded above it, at 200, so that a wrong overwrite by 123 would show.
        using var g = new ServicedGame(seedStore: s =>
        {
            s.SetInt(GameController.CompletedLevelKey, 123);
            s.SetInt(AnalyticsGameData.MaxLevelPlayedKey, 200);
            s.SetInt(AnalyticsGameData.TotalAttemptsKey(123), 4);
        });
        g.Frames(2);
        var helper = AnalyticsHelper.Instance!;
        helper.SendLevelStartEvent();
        helper.SendLevelEndEvent(LevelResult.Skipped);

        // The start event reports the stored 4 attempts and the end event 5, so the count rises
        // once over the pair. The level is quoted text in the start event and a plain number in
        // the end event, and the exact comparison holds both forms in place. The per-level names
        // use 99+ because 123 is above 99.
        Assert.Equal(
        [
            "level_started {\"level_id\":\"123\",\"attempt\":4}",
            "level_99+_started",
            "level_ended {\"result\":\"Skipped\",\"level_id\":123,\"attempt\":5,\"ads_watched_to_continue\":0}",
            "level_99+_ended",
        ], ServicedGame.Events(g.Mobile).Where(e => e.StartsWith("level_", StringComparison.Ordinal)));
        Assert.Equal(5, g.Store.GetInt(AnalyticsGameData.TotalAttemptsKey(123), 0));
        // 123 is below the stored 200, so the highest level stays as it was.
        Assert.Equal(200, g.Store.GetInt(AnalyticsGameData.MaxLevelPlayedKey, 0));
        // The engine's sink has the two summary events with the A/B group, never the per-level names.
        Assert.Equal(
        [
            "session_started {\"TestAB\":\"MultipleSwipes_TRUE\"}",
            "level_started {\"level_id\":\"123\",\"attempt\":4,\"TestAB\":\"MultipleSwipes_TRUE\"}",
            "level_ended {\"result\":\"Skipped\",\"level_id\":123,\"attempt\":5,\"ads_watched_to_continue\":0,\"TestAB\":\"MultipleSwipes_TRUE\"}",
        ], ServicedGame.Events(g.Engine).Where(e => !e.StartsWith("ad", StringComparison.Ordinal)));
    }

    [Fact]
    public void Upgrades_bought_with_coins_or_a_video_and_watched_videos_carry_their_parameters_in_order()
    {
        // The coins are there to cover the engine upgrade, the 3 comes back as max_level_id, and
        // the 9 is the displayed-ads count that the watched-ad event starts from.
        using var g = new ServicedGame(seedStore: s =>
        {
            s.SetInt(CoinsManager.totalCoinsString, 100_000);
            s.SetInt(AnalyticsGameData.MaxLevelPlayedKey, 3);
            s.SetInt(AnalyticsTracker.DisplayedAdsCountKey, 9);
        });
        g.Frames(2);
        var upgrades = VehicleUpgradeSystem.Instance!;
        // Level and price are read before the purchase, because buying raises the level. The
        // engine's event reports this earlier level, not the new one.
        int level = upgrades.EngineLevel;
        int price = CoinsManager.CountBonusUpgradeCost(level);
        upgrades.UpgradeBonusIfAvailable(BonusType.Engine);
        Assert.Equal(level + 1, upgrades.EngineLevel);
        var helper = AnalyticsHelper.Instance!;
        // A purchase by video reports the currency as ad and a cost of 0.
        helper.SendUpgradeBoughtEvent("Boost", 0, 1, boughtWithAd: true);
        // The reward name and the 4 are joined into multiply_coins_by_4. The cancelled state goes
        // to the engine's sink only.
        helper.SendWatchedAdToGetEvent(AnalyticsHelper.MultiplyCoinsReward, 4, AdDisplayState.Cancelled);
        helper.SendTutorialFinishedEvent("HoldToStunt");
        helper.SendEventFireBaseOnly("only_mobile");

        // Formatted without regard to the machine's culture, to match the number as the event text
        // has it.
        string p = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(
        [
            $"upgrade {{\"max_level_id\":3,\"upgrade_name\":\"Engine\",\"upgrade_currency\":\"coins\",\"upgrade_cost\":{p}}}",
            "upgrade {\"max_level_id\":3,\"upgrade_name\":\"Boost\",\"upgrade_currency\":\"ad\",\"upgrade_cost\":0}",
            "video_for_upgrade {\"max_level_id\":3,\"upgrade_name\":\"multiply_coins_by_4\"}",
            "tutorial_completed {\"step\":\"HoldToStunt\"}",
            "only_mobile",
        ], ServicedGame.Events(g.Mobile).Where(IsGameEvent));
        // Beyond the A/B group, the engine's copies add the upgrade level, and for the video the
        // display state and a count of 10, which is the stored 9 plus one. The event sent for
        // mobile only is absent.
        Assert.Equal(
        [
            $"upgrade {{\"max_level_id\":3,\"upgrade_name\":\"Engine\",\"upgrade_currency\":\"coins\",\"upgrade_cost\":{p},\"upgrade_level\":{level},\"TestAB\":\"MultipleSwipes_TRUE\"}}",
            "upgrade {\"max_level_id\":3,\"upgrade_name\":\"Boost\",\"upgrade_currency\":\"ad\",\"upgrade_cost\":0,\"upgrade_level\":1,\"TestAB\":\"MultipleSwipes_TRUE\"}",
            "video_for_upgrade {\"max_level_id\":3,\"upgrade_name\":\"multiply_coins_by_4\",\"displayed_ads_count\":10,\"ad_display_state\":\"Cancelled\",\"TestAB\":\"MultipleSwipes_TRUE\"}",
            "tutorial_completed {\"step\":\"HoldToStunt\",\"TestAB\":\"MultipleSwipes_TRUE\"}",
        ], ServicedGame.Events(g.Engine).Where(IsGameEvent));
        // The watched-ad event only reads the displayed-ads count.
        Assert.Equal(9, g.Store.GetInt(AnalyticsTracker.DisplayedAdsCountKey, 0));

        // Keeps the events this test sends and drops those the game sends on its own, such as
        // session and ad events.
        static bool IsGameEvent(string e) => e.StartsWith("upgrade", StringComparison.Ordinal) || e.StartsWith("video_for", StringComparison.Ordinal)
            || e.StartsWith("tutorial", StringComparison.Ordinal) || e == "only_mobile";
    }

    /// <summary>The results card's video reports how it ended; only a watched one resets the interstitial clock.</summary>
    [Theory]
    [InlineData(AdSimulation.Success, "Success")]
    [InlineData(AdSimulation.Cancel, "Cancelled")]
    [InlineData(AdSimulation.Fail, "Failed")]
    public void The_results_video_reports_its_outcome_and_a_watched_one_resets_the_interstitial_clock(AdSimulation outcome, string state)
    {
        var start = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);
        // The simulated outcome is the only thing that differs between the cases; the video is cut
        // to 1 second to keep the wait short.
        using var g = new ServicedGame(settings: new GameSettings { AdLoadSeconds = 0.5, AdVideoSeconds = 1, AdRewarded = outcome },
            seedStore: s => s.SetInt(PrefsKeys.IsFirstLaunch, 10), clockStart: start);
        g.Seconds(0.5);
        // Gameplay is started and ended directly after 0.2 s, which brings up the results card
        // without playing a race.
        GameController.Instance!.StartGameplay();
        g.Seconds(0.2);
        GameController.Instance!.EndGameplay(true);
        var panel = FinishLevelPanelController.Instance!;
        // Both conditions are needed before the video is requested: the card must offer its
        // buttons and a rewarded video must have loaded.
        Assert.True(g.RunUntil(() => panel.ButtonsShown && Zarkit.IsRewardedReady(AdsKeys.Video_WinMultiplier)));
        // Moving the clock 100 s on before the video separates the outcomes: a reset leaves at
        // most a few seconds, and no reset leaves more than 90.
        g.Offset = 100;
        panel.ShowVideoToMultiplyReward();
        // The outcome is known only once the video has ended, so the test runs on until the event
        // appears.
        Assert.True(g.RunUntil(() => ServicedGame.Events(g.Engine).Any(e => e.StartsWith("video_for_upgrade", StringComparison.Ordinal))));

        // The mobile event is the same for every outcome; only the engine's copy tells how the
        // video ended.
        Assert.Equal("video_for_upgrade {\"max_level_id\":1,\"upgrade_name\":\"multiply_coins_by_4\"}",
            ServicedGame.Events(g.Mobile).Single(e => e.StartsWith("video_for_upgrade", StringComparison.Ordinal)));
        string engine = ServicedGame.Events(g.Engine).Single(e => e.StartsWith("video_for_upgrade", StringComparison.Ordinal));
        Assert.Contains($"\"ad_display_state\":\"{state}\"", engine);
        float sinceLast = AdsController.GetTimeIntervalFromLastInteractionInSeconds();
        if (outcome == AdSimulation.Success) Assert.InRange(sinceLast, 0f, 3f);
        else Assert.True(sinceLast > 90f, $"{sinceLast} s since the last full-screen ad");
    }

    [Fact]
    public void A_finished_tutorial_step_goes_to_both_sinks()
    {
        using var g = new ServicedGame();
        g.Frames(2);
        // Raising the tutorial's own event, instead of calling AnalyticsHelper, also checks that
        // the analytics listen to it.
        Tutorials.Current!.TutorialFinished.Invoke(Tutorials.HoldToStuntStep);
        Assert.Equal("tutorial_completed {\"step\":\"HoldToStunt\"}", ServicedGame.Events(g.Mobile)[^1]);
        Assert.Equal("tutorial_completed {\"step\":\"HoldToStunt\",\"TestAB\":\"MultipleSwipes_TRUE\"}", ServicedGame.Events(g.Engine)[^1]);
    }

    [Fact]
    public void Session_started_goes_out_once_per_run_however_often_the_scene_reloads()
    {
        using (var g = new ServicedGame())
        {
            g.Frames(2);
            GameController.ReloadGameScene();
            g.Frames(3);
            GameController.ReloadGameScene();
            g.Frames(3);
            // Shows that the helper is present after the reloads, so a single event is not just
            // the result of a missing sender.
            Assert.NotNull(AnalyticsHelper.Instance);
            Assert.Single(ServicedGame.Events(g.Engine), e => e.StartsWith("session_started", StringComparison.Ordinal));
        }
        // A second game in the same process is a new run and must send its own event, so whatever
        // remembers the sending must not outlive the first game.
        using (var g = new ServicedGame())
        {
            g.Frames(2);
            Assert.Single(ServicedGame.Events(g.Engine), e => e.StartsWith("session_started", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_A_B_group_follows_the_remote_steering()
    {
        using var g = new ServicedGame();
        g.Frames(2);
        // The steering changes after the game has started, so the group has to be read when an
        // event is sent, not kept from the start.
        RemoteParametersManager.Existing!.Steering = SteeringType.OneSwipe;
        AnalyticsHelper.Instance!.SendEvent("probe", null);
        // With no parameters of its own, the event still carries the group in the engine's sink,
        // while the mobile sink gets the bare name.
        Assert.Equal("probe {\"TestAB\":\"MultipleSwipes_FALSE\"}", ServicedGame.Events(g.Engine)[^1]);
        Assert.Equal("probe", ServicedGame.Events(g.Mobile)[^1]);
    }

    /// <summary>The 25th displayed ad is a milestone, the 26th is not; banners are never counted.</summary>
    [Fact]
    public void Displayed_ads_are_counted_since_install_with_an_event_at_each_milestone()
    {
        using var f = new ServicesFixture();
        // From 23, the interstitial makes 24, the first rewarded video 25 and the second 26, so
        // the milestone event belongs after the first video.
        f.Store.SetInt(AnalyticsTracker.DisplayedAdsCountKey, 23);
        Zarkit.StartZarkit();
        var tracker = Zarkit.Existing!.Tracker!;
        // Starting the services may send events too; the count taken here lets the comparison skip
        // them.
        int before = ServicedGame.Events(f.Mobile).Count;
        tracker.TrackDisplay(AdType.banner, "Bottom");
        tracker.TrackDisplay(AdType.interstitial, "LevelEnd");
        tracker.TrackDisplay(AdType.rewarded, "Video_WinMultiplier");
        tracker.TrackDisplay(AdType.rewarded, "Video_WinMultiplier");
        // Neither a fill nor a failed banner adds anything to the expected events; of the two
        // failures, only the interstitial's is reported.
        tracker.TrackFill(AdType.banner);
        tracker.TrackAdFail(AdType.banner, "Bottom");
        tracker.TrackAdFail(AdType.interstitial, "LevelEnd");

        Assert.Equal(
        [
            "ad_displayed {\"ad_type\":\"interstitial\",\"ad_location\":\"LevelEnd\"}",
            "ad {\"ad_type\":\"interstitial\",\"ad_location\":\"LevelEnd\"}",
            "ad_displayed {\"ad_type\":\"rewarded\",\"ad_location\":\"Video_WinMultiplier\"}",
            "ad {\"ad_type\":\"rewarded\",\"ad_location\":\"Video_WinMultiplier\"}",
            "ad_video {\"ad_location\":\"Video_WinMultiplier\"}",
            "ads_25",
            "ad_displayed {\"ad_type\":\"rewarded\",\"ad_location\":\"Video_WinMultiplier\"}",
            "ad {\"ad_type\":\"rewarded\",\"ad_location\":\"Video_WinMultiplier\"}",
            "ad_video {\"ad_location\":\"Video_WinMultiplier\"}",
            "ad_fail {\"ad_type\":\"interstitial\",\"ad_location\":\"LevelEnd\"}",
        ], ServicedGame.Events(f.Mobile).Skip(before));
        // 23 plus three full-screen ads; the banner shown first did not count.
        Assert.Equal(26, f.Store.GetInt(AnalyticsTracker.DisplayedAdsCountKey, 0));
    }

    /// <summary>A desktop whose screen cannot be measured, or measures below 7 inches, is reported once per install; a tablet never.</summary>
    [Theory]
    [InlineData("throws", true)]
    [InlineData("unknown", true)]
    [InlineData("6.9", true)]
    [InlineData("7", false)]
    [InlineData("24", false)]
    public void No_tablet_is_reported_once_per_install(string probe, bool reported)
    {
        // The three kinds of probe are one that throws, one that has no answer, and one that
        // returns the given size in inches. Exactly 7 already counts as a tablet.
        Func<double?> measure = probe switch
        {
            "throws" => () => throw new InvalidOperationException("no display metrics"),
            "unknown" => () => null,
            _ => () => double.Parse(probe, System.Globalization.CultureInfo.InvariantCulture),
        };
        // Both launches share this store, which makes them two runs of one install; a store for
        // each would lose the record that the event was sent.
        var store = Shredline.Engine.Storage.KeyValueStore.InMemory();
        for (int launch = 0; launch < 2; launch++)
        {
            using var f = new ServicesFixture(store: store);
            // The probe must be in place before StartZarkit, since the event is expected by the
            // time that call returns.
            AnalyticsTracker.ScreenDiagonalProbe = measure;
            Zarkit.StartZarkit();
            // Only the first launch of a reported device expects the event; the second finds the
            // stored mark.
            int expected = reported && launch == 0 ? 1 : 0;
            Assert.Equal(expected, ServicedGame.Events(f.Mobile).Count(e => e == AnalyticsTracker.NoTabletEvent));
        }
        // The mark is written only when the event was sent, so a tablet's store still reads 0.
        Assert.Equal(reported ? 1 : 0, store.GetInt(AnalyticsTracker.NoTabletTrackedKey, 0));
    }
}

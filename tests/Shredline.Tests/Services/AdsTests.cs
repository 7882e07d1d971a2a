/*
 * Tests full-screen ads and the banner slot against a simulated ad network. The interstitial tests
 * start from ReadyGame, move g.Offset to set how long ago the last ad was, request an ad with
 * ShowInterstitialAfterSceneReload and then reload the scene, since the request alone displays
 * nothing. The banner tests start from BannerRig, which has no game scene of its own making and
 * answers the banner's remote settings from a dictionary that a test can change while it runs.
 */
using Shredline.Game.Core;
using Shredline.Game.Hosting;
using Shredline.Game.Platform;
using Shredline.Game.Services;
using Shredline.Game.UI;

namespace Shredline.Tests.Services;

public class AdsTests
{
    /// <summary>
    /// Given to each ReadyGame as its clock's start, so the intervals do not depend on the day or
    /// hour of the run.
    /// </summary>
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Returns a game whose ad services have started; the caller disposes it. Loading takes 0.5 s
    /// and a video 5 s in these settings.
    /// </summary>
    private static ServicedGame ReadyGame(AdSimulation interstitial = AdSimulation.Normal)
    {
        var g = new ServicedGame(settings: new GameSettings { AdLoadSeconds = 0.5, AdVideoSeconds = 5, AdInterstitial = interstitial }, clockStart: Start);
        // Only the Normal simulation is waited on until an interstitial is ready. The other modes
        // are there to leave none ready, so waiting for one would use up RunUntil's time and fail
        // the assertion.
        Assert.True(g.RunUntil(() => Zarkit.InitializationComplete && (interstitial != AdSimulation.Normal || g.Ads.IsInterstitialReady)));
        return g;
    }

    /// <summary>
    /// The level ends some seconds after the last full-screen ad (here the app's start); the next scene
    /// load shows an interstitial only when more than the remote interval has passed.
    /// </summary>
    [Theory]
    [InlineData(65, 64, false)]
    [InlineData(65, 66, true)]
    [InlineData(30, 29, false)]
    [InlineData(30, 31, true)]
    [InlineData(0, 1, true)]
    public void An_interstitial_shows_after_the_scene_load_only_once_the_interval_has_passed(int interval, double secondsSinceLast, bool shows)
    {
        using var g = ReadyGame();
        RemoteParametersManager.Existing!.TimeBetweenInterstitials = interval;
        // The reset comes before the offset, so the offset alone is the time since the last ad:
        // with an interval of 65, an offset of 64 is too soon and 66 is enough.
        AdsController.ResetInteractionTime();
        g.Offset = secondsSinceLast;
        Assert.Equal(secondsSinceLast, AdsController.GetTimeIntervalFromLastInteractionInSeconds(), 1);

        AdsController.Instance!.ShowInterstitialAfterSceneReload();
        // The request only marks the next scene load; nothing may play before the reload.
        Assert.Null(g.Ads.Playing);
        GameController.ReloadGameScene();
        // The reload happens at the end of the next frame; the card is up as the new scene has loaded.
        g.Frames(2);
        Assert.Equal(shows, g.Ads.Playing is { Format: AdFormat.Interstitial });
        Assert.Equal(shows, AdOverlay.IsAdOnScreen);
        // The mark is down in both cases: it was not raised when the request came too soon, and
        // the load used it up when the card was shown.
        Assert.False(AdsController.Instance!.showInterstitialAfterSceneLoad);
        if (shows)
        {
            // Shown just now: the clock starts again, and the next load shows none.
            Assert.Equal(0, AdsController.GetTimeIntervalFromLastInteractionInSeconds(), 1);
            // The engine's sink adds the A/B group to its events. It is cut out here so that the
            // comparison covers just the ad's type and location.
            Assert.Contains("ad_displayed {\"ad_type\":\"interstitial\",\"ad_location\":\"LevelEnd\"}", ServicedGame.Events(g.Engine).Select(e => e.Replace(",\"TestAB\":\"MultipleSwipes_TRUE\"", "")));
        }
    }

    [Fact]
    public void A_successful_rewarded_video_resets_the_interval()
    {
        using var g = ReadyGame();
        g.Offset = 66;
        // Raising the success event directly stands in for a whole video. It restarts the interval
        // at offset 66, so the request on the next line comes 0 seconds later and is refused.
        Zarkit.VideoSuccessEvent.Invoke();
        AdsController.Instance!.ShowInterstitialAfterSceneReload();
        Assert.False(AdsController.Instance.showInterstitialAfterSceneLoad);
        // 132 - 66 leaves 66 seconds since the video. The test sets no interval itself, so it
        // needs the default to be below 66.
        g.Offset = 66 + 66;
        AdsController.Instance.ShowInterstitialAfterSceneReload();
        Assert.True(AdsController.Instance.showInterstitialAfterSceneLoad);
    }

    /// <summary>The card covers the game: no tap to play beneath it, a close button only after the skip delay, and autoplay closes it then.</summary>
    [Fact]
    public void The_promo_card_holds_the_start_screen_until_the_player_closes_it()
    {
        using var g = ReadyGame();
        g.Offset = 100;
        AdsController.Instance!.ShowInterstitialAfterSceneReload();
        GameController.ReloadGameScene();
        g.Frames(2);
        var overlay = AdOverlay.Current!;
        Assert.True(overlay.IsCardShown);
        Assert.NotNull(overlay.CardPromo);
        Assert.Equal(PromoCard.Subject.Map, overlay.CardPromo!.Kind);
        Assert.False(overlay.IsClosable);
        Assert.False(PlayerActions.TapToPlay());
        Assert.False(PlayerActions.Confirm());
        // Back reports the key as used although the card cannot be closed yet; the checks after it
        // show that the card stayed up.
        Assert.True(PlayerActions.Back(), "Escape does nothing else while the card is up");
        Assert.False(AdOverlay.CloseIfSkippable());
        Assert.True(AdOverlay.IsAdOnScreen);

        int closes = 0;
        Zarkit.InterstitialCloseEvent.AddListener(() => closes++);
        var driver = new AutoplayDriver(g.Host, AutoplayStyle.Perfect);
        double shownAt = g.Ads.Playing!.StartedAt;
        // The 10 second limit ends the loop if the card is never closed, so the test fails on the
        // assertion below instead of hanging.
        while (AdOverlay.IsAdOnScreen && g.Host.Clock.RealTime < shownAt + 10)
        {
            // The driver acts before each frame, so it can close the card as soon as closing is
            // allowed.
            driver.BeforeFrame();
            g.Frames(1);
        }
        driver.Release();
        Assert.False(AdOverlay.IsAdOnScreen);
        // Compared to one decimal, because the card can only close on a frame, not at the exact
        // moment the delay ends.
        Assert.Equal(LocalAdNetwork.InterstitialSkipDelay, g.Host.Clock.RealTime - shownAt, 1);
        // One closing must raise one event, even though the driver keeps acting on every frame.
        Assert.Equal(1, closes);
        Assert.True(PlayerActions.CanTapToPlay);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_or_space_closes_the_card_once_it_offers_its_close_button(bool escape)
    {
        using var g = ReadyGame();
        g.Offset = 100;
        AdsController.Instance!.ShowInterstitialAfterSceneReload();
        GameController.ReloadGameScene();
        g.Frames(2);
        Assert.True(AdOverlay.IsAdOnScreen);
        // The extra 0.1 s carries the game just past the delay, after which the card can be
        // closed.
        g.Seconds(LocalAdNetwork.InterstitialSkipDelay + 0.1);
        Assert.True(AdOverlay.Current!.IsClosable);
        // The same key press that was refused or swallowed before the delay now closes the card
        // and reports that it did.
        Assert.True(escape ? PlayerActions.Back() : PlayerActions.Confirm());
        Assert.False(AdOverlay.IsAdOnScreen);
        Assert.Null(g.Ads.Playing);
        Assert.False(GameController.isInGameplay, "the key closed the card and did not start a race");
    }

    /// <summary>Settings that turn interstitials off or make them fail never put a card up, and the game goes on.</summary>
    [Theory]
    [InlineData(AdSimulation.Off)]
    [InlineData(AdSimulation.NoFill)]
    [InlineData(AdSimulation.Fail)]
    public void Interstitials_turned_off_or_failing_leave_the_start_screen_free(AdSimulation mode)
    {
        using var g = ReadyGame(mode);
        // ReadyGame does not wait for an ad in these modes, so this second gives the 0.5 s load
        // time to run out before the reload.
        g.Seconds(1);
        g.Offset = 100;
        AdsController.Instance!.ShowInterstitialAfterSceneReload();
        GameController.ReloadGameScene();
        bool cardSeen = false;
        // The card is looked for at every check on the way to a playable start screen, because a
        // card that came and went would be missed by a single look at the end.
        Assert.True(g.RunUntil(() =>
        {
            cardSeen |= AdOverlay.IsAdOnScreen || g.Ads.Playing is not null;
            return PlayerActions.CanTapToPlay;
        }, maxSeconds: 5));
        Assert.False(cardSeen);
    }

    /// <summary>Autoplayed races in a row, the store's clock jumping past the interval between them: every reload shows a card that autoplay closes.</summary>
    [Fact]
    public void Autoplay_closes_the_interstitials_between_races()
    {
        using var g = ReadyGame();
        int shown = 0;
        Zarkit.InterstitialDisplayEvent.AddListener(() => shown++);
        // Each race adds 120 seconds, enough to pass the interval. Three races have two reloads
        // between them, hence two cards.
        var run = RaceRunner.Play(g.Host, AutoplayStyle.Perfect, 3, onRace: _ => g.Offset += 120);
        Assert.True(run.Succeeded, run.Error);
        Assert.Equal(3, run.Races.Count);
        Assert.Equal(2, shown);
        Assert.False(AdOverlay.IsAdOnScreen);
    }

    // ---- banners ----

    private static (ServicesFixture F, BannerMechanism Banner, Dictionary<string, string> Remote) BannerRig()
    {
        // The fixture is handed to the caller, who disposes it.
        var f = new ServicesFixture();
        // The factory has to be in place before StartZarkit so that a banner mechanism exists
        // afterwards; one that is already set is kept.
        Zarkit.BannerMechanismFactory ??= BannerMechanism.Create;
        Zarkit.StartZarkit();
        Assert.True(f.RunUntil(() => Zarkit.InitializationComplete && f.Ads.IsBannerLoaded));
        var banner = AdsRun.Current.Banner!;
        var remote = new Dictionary<string, string>();
        // Values are looked up when the banner asks for them, so a test can change the dictionary
        // after start. A key that was not set reads as empty text.
        banner.RemoteValue = k => remote.GetValueOrDefault(k, "");
        return (f, banner, remote);
    }

    /// <summary>Which banner each of seven shows puts up (C cross-promotion, M the ad network's), for the remote interval.</summary>
    [Theory]
    [InlineData("", "MMMMMMM")]
    [InlineData("0", "MMMMMMM")]
    [InlineData("1", "CCCCCCC")]
    [InlineData("3", "CMMCMMC")]
    [InlineData("three", "MMMMMMM")]
    public void The_banner_slot_alternates_with_the_cross_promotion_banner(string interval, string expected)
    {
        var (f, banner, remote) = BannerRig();
        using (f)
        {
            // An interval of n puts the cross-promotion on the first show and every nth after it:
            // 3 gives shows 1, 4 and 7, and 1 gives all of them. Zero, empty text and text that is
            // not a number leave the slot to the network.
            remote[BannerMechanism.IntervalKey] = interval;
            var overlay = AdOverlay.Create();
            overlay.Network = f.Ads;
            int bannerEvents = 0;
            Zarkit.BannerDisplayEvent.AddListener(() => bannerEvents++);
            var seen = new System.Text.StringBuilder();
            for (int i = 0; i < expected.Length; i++)
            {
                Zarkit.ShowBanner();
                // The overlay is made by hand here, so it is refreshed by hand before its state is
                // read.
                overlay.Refresh();
                Assert.True(overlay.IsBannerShown);
                bool cross = banner.IsCrossPromoShown!.Value;
                Assert.Equal(cross ? "MORE SHREDLINE" : "AD", overlay.BannerTag);
                // The network's own banner must be off while the cross-promotion holds the slot,
                // so the two are never up together.
                Assert.Equal(!cross, f.Ads.IsBannerShown);
                seen.Append(cross ? 'C' : 'M');
            }
            Assert.Equal(expected, seen.ToString());
            // Both kinds of banner add to the count and raise the display event, which keeps the
            // alternation in step.
            Assert.Equal(expected.Length, banner.count);
            Assert.Equal(expected.Length, bannerEvents);

            Zarkit.HideBanner();
            overlay.Refresh();
            // IsCrossPromoShown has three states: true, false, and null when no banner is up.
            Assert.Null(banner.IsCrossPromoShown);
            Assert.False(overlay.IsBannerShown);
            Assert.False(banner.timerRunning);
        }
    }

    [Fact]
    public void A_shown_banner_is_reloaded_on_the_refresh_timer_only_when_the_slot_alternates()
    {
        var (f, banner, remote) = BannerRig();
        using (f)
        {
            Assert.True(banner.CrossPromo.IsQueueReady, "the cross-promotion banners were prepared at consent ready");
            // Both values are set before the first show, so the timer starts with a 2 second
            // period.
            remote[BannerMechanism.RefreshTimeKey] = "2";
            remote[BannerMechanism.IntervalKey] = "2";
            Zarkit.ShowBanner();
            Assert.True(banner.IsCrossPromoShown);
            // 1.9 s is short of the period and 0.2 s more passes it, so the reload falls between
            // the two counts. Another 2.1 s reaches the third show, and an interval of 2 makes the
            // three alternate: cross-promotion, network, cross-promotion.
            f.Seconds(1.9);
            Assert.Equal(1, banner.count);
            f.Seconds(0.2);
            Assert.Equal(2, banner.count);
            Assert.False(banner.IsCrossPromoShown);
            f.Seconds(2.1);
            Assert.Equal(3, banner.count);
            Assert.True(banner.IsCrossPromoShown);

            remote[BannerMechanism.IntervalKey] = "0";
            Zarkit.ShowBanner();
            int count = banner.count;
            // Five seconds cover two full periods. The timer still runs, but with an interval of 0
            // it reloads nothing.
            f.Seconds(5);
            Assert.Equal(count, banner.count);
            Assert.True(banner.timerRunning);
            Assert.False(banner.IsCrossPromoShown);
        }
    }

    /// <summary>
    /// A positive number is taken as it is; empty text, zero and negative numbers give 30; text
    /// that is not a number keeps the previous time, here 12.
    /// </summary>
    [Theory]
    [InlineData("", 12f, 30f)]
    [InlineData("45", 12f, 45f)]
    [InlineData("2.5", 12f, 2.5f)]
    [InlineData("0", 12f, 30f)]
    [InlineData("-5", 12f, 30f)]
    [InlineData("soon", 12f, 12f)]
    public void The_refresh_time_reads_its_remote_text(string text, float previous, float expected) =>
        Assert.Equal(expected, BannerMechanism.ReadRefreshTime(text, previous));
}

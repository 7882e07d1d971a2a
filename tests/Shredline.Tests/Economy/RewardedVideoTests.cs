/*
 * Follows a rewarded video from the request to the reward or the popup, with simulated ads in
 * place of a real network. VideoGame builds the whole game on an in-memory platform whose settings
 * decide how long a video loads and plays and how it ends. A test waits for the video to load,
 * starts a flow through RewardedVideo, RewardedVideoFlow or a button, then moves the virtual clock
 * and checks the callbacks, the waiting overlay and the popup. Those screens are shared instances
 * of the running game, so they are usable only while a VideoGame exists.
 */
using Shredline.Engine.Storage;
using Shredline.Engine.UI;
using Shredline.Game.Economy;
using Shredline.Game.Platform;
using Shredline.Game.Content;
using Shredline.Game.Services;
using Shredline.Game.UI;
using Shredline.Tests.Game;
using Shredline.Tests.Services;

namespace Shredline.Tests.Economy;

/// <summary>The game scene with local ads that end as the settings say, on the virtual clock.</summary>
internal sealed class VideoGame : IDisposable
{
    public VideoGame(GameSettings settings, Action<KeyValueStore>? seed = null)
    {
        // The platform is built first because the game fixture takes it as its services.
        Platform = ServicePlatform.InMemory(settings);
        Game = new GameFixture(services: Platform, seedStore: s =>
        {
            // Written before the caller's seed runs, so a test can replace this value with its
            // own.
            s.SetInt("IsFirstLaunch", 10);
            seed?.Invoke(s);
        });
    }

    public ServicePlatform Platform { get; }
    public GameFixture Game { get; }
    /// <summary>
    /// The cast holds because the constructor uses the in-memory platform, whose ads are local.
    /// </summary>
    public LocalAdNetwork Ads => (LocalAdNetwork)Platform.Ads;

    /// <summary>Runs frames until the condition holds (at most the given game seconds).</summary>
    public bool WaitUntil(Func<bool> condition, double maxSeconds = 30)
    {
        // Counts 60 frames to a game second, so the default of 30 seconds is at most 1800 frames.
        // The condition is tested before each frame; one that already holds costs no time.
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            if (condition()) return true;
            Game.Frames(1);
        }
        // The last frame may have fulfilled the condition, so it is tested once more.
        return condition();
    }

    public void Dispose() => Game.Dispose();
}

public class RewardedVideoTests
{
    /// <summary>
    /// These are looked up at each use, since every test builds a new game with its own instances.
    /// </summary>
    private static CanvasForPMWaiting Waiting => CanvasForPMWaiting.Instance!;
    private static VideoFailedPopupController Popup => VideoFailedPopupController.Instance!;
    private static LocalVideoOverlay Overlay => Object.FindFirstObjectByType<LocalVideoOverlay>()!;

    /// <summary>
    /// Press and release need a frame each, or the interface would not see a change between them.
    /// The pointer is put on the middle of the target's world rectangle, so the target must be
    /// visible and uncovered.
    /// </summary>
    private static void Tap(GameFixture g, Component target)
    {
        var rect = target.GameObject.RectTransform!.GetWorldRect();
        g.Input.Position = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        g.Input.PrimaryHeld = true;
        g.Frames(1);
        g.Input.PrimaryHeld = false;
        g.Frames(1);
    }

    /// <summary>
    /// "watch" means that the test leaves the video alone. Success pays even when the video is
    /// closed early, and Cancel refuses even when it is watched. With NoFill and Off no video can
    /// be shown, and the flow gives up after its checks.
    /// </summary>
    public static TheoryData<AdSimulation, string, string> Outcomes => new()
    {
        // simulation, what the player does with the video, what the flow ends in
        { AdSimulation.Normal, "watch", "paid" },
        { AdSimulation.Normal, "close", "videoCanceled" },
        { AdSimulation.Success, "close", "paid" },
        { AdSimulation.Cancel, "watch", "videoCanceled" },
        { AdSimulation.Fail, "watch", "videoFailed" },
        { AdSimulation.NoFill, "watch", "videoFailed" },
        { AdSimulation.Off, "watch", "videoFailed" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_of_a_video_ends_the_flow_with_the_reward_or_the_popup_that_says_why(AdSimulation simulation, string player, string expected)
    {
        using var v = new VideoGame(new GameSettings { AdRewarded = simulation, AdLoadSeconds = 0.5, AdVideoSeconds = 3 });
        var g = v.Game;
        // Two seconds cover startup and the 0.5 s load, so a video that can load is ready at the
        // first check.
        g.Seconds(2);
        int paid = 0, cancelled = 0, failed = 0;
        Assert.True(RewardedVideo.Request(AdsKeys.Video_TryModel, () => paid++, () => cancelled++, () => failed++));
        Assert.True(Waiting.IsWaiting);
        Assert.True(RewardedVideo.IsRunning);
        // The second request is refused while the first runs. Its callback would add 10, so a
        // reward paid to the wrong caller would show up in the count.
        Assert.False(RewardedVideo.Request(AdsKeys.Video_TryModel, () => paid += 10), "one flow at a time");

        g.Frames(2);
        // Skipped when no video is playing, as with NoFill and Off, where the flow is still
        // checking at this point.
        if (v.Ads.Playing is { } playing)
        {
            Assert.Equal(AdsKeys.Video_TryModel, playing.Placement);
            Assert.True(Overlay.IsPlaying);
            // The countdown starts from AdVideoSeconds, which is 3 here.
            Assert.Equal("Reward in 3", Overlay.countdownText!.Text);
            if (player == "close")
            {
                g.Seconds(1);
                Tap(g, Overlay.closeButton!);
            }
        }
        // Without a video the flow needs its full 6.5 s of checks, so 6.6 s are run. In the other
        // cases 4.5 s are enough for the 3 s video and what follows it.
        g.Seconds(expected == "videoFailed" && simulation != AdSimulation.Fail ? 6.6 : 4.5);

        Assert.False(RewardedVideo.IsRunning);
        Assert.Null(v.Ads.Playing);
        Assert.False(Overlay.IsPlaying);
        // The three counters together prove that one callback ran, once, and that the other two
        // did not.
        Assert.Equal(expected == "paid" ? 1 : 0, paid);
        Assert.Equal(expected == "videoCanceled" ? 1 : 0, cancelled);
        Assert.Equal(expected == "videoFailed" ? 1 : 0, failed);
        if (expected == "paid")
        {
            Assert.False(Waiting.IsWaiting);
            Assert.False(Popup.IsShown);
            return;
        }
        // The overlay stays behind the popup until its OK.
        Assert.Equal(expected, Popup.Shown.ToString());
        Assert.True(Popup.videoFailedText!.ActiveSelf == (expected == "videoFailed"));
        Assert.True(Popup.videoCanceledText!.ActiveSelf == (expected == "videoCanceled"));
        Assert.True(Waiting.IsWaiting);
        // The OK button closes the popup and the waiting overlay behind it, which gives the game
        // back to the player.
        Tap(g, Popup.okButton!);
        Assert.False(Popup.IsShown);
        Assert.False(Waiting.IsWaiting);
    }

    [Fact]
    public void Without_a_video_the_flow_checks_14_times_over_6_5_real_seconds_then_fails()
    {
        using var v = new VideoGame(new GameSettings { AdRewarded = AdSimulation.NoFill });
        var g = v.Game;
        g.Seconds(1);
        var flow = new RewardedVideoFlow(Waiting, () => { });
        // At quarter speed 6.4 real seconds are just 1.6 scaled ones. The counts below come out
        // right only if the flow ignores the time scale.
        Time.TimeScale = 0.25f;
        Assert.True(flow.Start(AdsKeys.Video_WinMultiplier));
        Assert.Equal(1, flow.Checks);
        g.Seconds(6.4);
        // The first check is made in Start and the rest follow every 0.5 s, so checks at 0, 0.5
        // and so on up to 6.0 make 13. The fourteenth falls at 6.5 s and fails the flow.
        Assert.Equal(13, flow.Checks);
        Assert.False(Popup.IsShown);
        g.Seconds(0.15);
        Assert.Equal(14, flow.Checks);
        Assert.Equal(PopupType.videoFailed, Popup.Shown);
        g.Seconds(2);
        // After the failure the checking has stopped, so two more seconds leave the count alone.
        Assert.Equal(14, flow.Checks);
    }

    [Fact]
    public void A_video_that_is_ready_2_75_s_after_the_ask_is_shown_at_the_seventh_check()
    {
        using var v = new VideoGame(new GameSettings { AdLoadSeconds = 4, AdVideoSeconds = 1 });
        var g = v.Game;
        Assert.True(v.WaitUntil(() => Zarkit.InitializationComplete));
        // Loading takes 4 s from the end of initialization. After 1.25 s there are 2.75 s to go,
        // which is when the flow is started.
        g.Seconds(1.25);
        Assert.False(Zarkit.IsRewardedReady(AdsKeys.Video_TryModel));
        bool paid = false;
        var flow = new RewardedVideoFlow(Waiting, () => paid = true);
        Assert.True(flow.Start(AdsKeys.Video_TryModel));
        g.Seconds(2.9);
        // The checks at 0, 0.5, 1, 1.5, 2 and 2.5 s found nothing. The video became ready at 2.75
        // s, but it is the check at 3.0 s that shows it.
        Assert.Equal(6, flow.Checks);
        Assert.Null(v.Ads.Playing);
        g.Seconds(0.15);
        Assert.Equal(7, flow.Checks);
        Assert.NotNull(v.Ads.Playing);
        Assert.True(v.WaitUntil(() => paid, 5));
    }

    [Fact]
    public void The_free_upgrade_button_shows_its_level_and_a_watched_video_raises_it_while_a_cancelled_one_changes_nothing()
    {
        // The balance is set to zero, so a raised level cannot have been paid for with coins.
        using var v = new VideoGame(new GameSettings { AdLoadSeconds = 0.5, AdVideoSeconds = 2 }, s => s.SetInt("TotalCoins", 0));
        var g = v.Game;
        g.Seconds(2);
        var panel = MainUIController.Instance!.BonusPanelController!;
        // The game chooses which upgrade carries the video offer, so the test reads the choice and
        // works with whichever button it is.
        var type = panel.whichBonusTypeDisplayAsAd;
        Assert.NotEqual(BonusType.None, type);
        var button = panel.GetLastPressedUpgrageButton() ?? (type switch
        {
            BonusType.Engine => panel.engineUpgradeButton!,
            BonusType.Boost => panel.boostUpgradeButton!,
            _ => panel.bonusCoinsUpgradeButton!,
        });
        Assert.True(button.updateButtonBackGround.adsIcon!.ActiveInHierarchy, "the video offer shows");
        Assert.True(button.levelText!.GameObject.ActiveInHierarchy, "and so does the level it raises");
        Assert.False(button.costText!.GameObject.ActiveInHierarchy);
        var upgrades = VehicleUpgradeSystem.Instance!;

        // Closed early: nothing is granted, the overlay stays up behind the popup.
        button.UpgradeButtonClick();
        Assert.True(Waiting.IsWaiting);
        Assert.Equal(AdsKeys.ForUpgrade(type), v.Ads.Playing?.Placement);
        g.Seconds(0.5);
        // Closed half a second into a 2 s video, before the reward is due.
        Overlay.Close();
        Assert.True(v.WaitUntil(() => Popup.IsShown, 3));
        Assert.Equal(PopupType.videoCanceled, Popup.Shown);
        Assert.Equal(1, upgrades.GetBonusLevel(type));
        Assert.True(Waiting.IsWaiting);
        Popup.OkButtonPressed();

        // Watched: one level more, for nothing.
        Assert.True(v.WaitUntil(() => Zarkit.IsRewardedReady(AdsKeys.ForUpgrade(type))));
        button.UpgradeButtonClick();
        Assert.True(v.WaitUntil(() => upgrades.GetBonusLevel(type) == 2, 5));
        Assert.Equal(0, CoinsManager.Instance!.TotalCoins);
        Assert.False(Waiting.IsWaiting);
        Assert.False(Popup.IsShown);
        Assert.Equal("Lvl 2", button.levelText.Text);
        // A new offer is drawn; a button no longer offered shows its price again.
        Assert.Equal(panel.whichBonusTypeDisplayAsAd != type, button.costText.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The placement is chosen by exact value. None and a combination such as Engine | Boost match
    /// neither Engine nor BonusCoins and end at the boost placement.
    /// </summary>
    [Theory]
    [InlineData(BonusType.Engine, AdsKeys.Video_UpgradeEngine)]
    [InlineData(BonusType.BonusCoins, AdsKeys.Video_UpgradeCoins)]
    [InlineData(BonusType.Boost, AdsKeys.Video_UpgradeBoost)]
    [InlineData(BonusType.None, AdsKeys.Video_UpgradeBoost)]
    [InlineData(BonusType.Engine | BonusType.Boost, AdsKeys.Video_UpgradeBoost)]
    public void Upgrade_placements(BonusType type, string placement) => Assert.Equal(placement, AdsKeys.ForUpgrade(type));

    [Fact]
    public void An_ad_button_raises_its_success_only_for_a_watched_video()
    {
        using var v = new VideoGame(new GameSettings { AdLoadSeconds = 0.5, AdVideoSeconds = 1 });
        var g = v.Game;
        var go = UiFactory.Ui("TryCar", CanvasForPMWaiting.Instance!.Transform);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        // Added after the Image and Button on the same object. The test never assigns
        // button.button, yet uses it below, so the component finds the Button itself.
        var button = go.AddComponent<AdButton>();
        button.tryCar = true;
        int successes = 0;
        button.OnAdSuccessDo.AddListener(() => successes++);
        // Leaves time for startup and the 0.5 s load; a click before that would not start a video
        // at once.
        g.Seconds(2);
        button.button!.OnClick.Invoke();
        Assert.Equal(AdsKeys.Video_TryModel, v.Ads.Playing?.Placement);
        Assert.True(v.WaitUntil(() => successes == 1, 4));
        Assert.Same(Waiting.pleaseWait, button.pleaseWaitFromCanvasForPMWaiting);
        button.tryCar = false;
        // Gives the next video time to load after the first was used up.
        g.Seconds(1);
        button.StartAd();
        // With tryCar off the same button asks for another placement, so the flag is read at each
        // start and not fixed at creation.
        Assert.Equal("_Lvl_1", v.Ads.Playing?.Placement);
    }
}

/*
 * Checks the card shown after a race: amounts, timing, buttons, best distance and the ways out.
 * Most tests start a game through Game or VideoGame, end a race at once with EndRace and then run
 * time forward to the moment of interest. The reward is paid when the race ends, so the later
 * steps are checked for adding only what a watched video brings. Leaving the card requests a scene
 * reload, which needs a few frames before the map and the stored values can be judged.
 */
using Shredline.Engine.Storage;
using Shredline.Game.Content;
using Shredline.Game.Economy;
using Shredline.Game.Hosting;
using Shredline.Game.Platform;
using Shredline.Game.Services;
using Shredline.Game.Shredder;
using Shredline.Game.UI;
using Shredline.Tests.Economy;
using Shredline.Tests.Services;

namespace Shredline.Tests.Game;

public class ResultsPanelTests
{
    private static readonly string Coin = SpriteNames.Inline.Tag(SpriteNames.Inline.Coin);

    /// <summary>
    /// Looked up on each use, so it gives the panel that is current at that moment; a test that
    /// keeps it in a local goes on holding the same one.
    /// </summary>
    private static FinishLevelPanelController Panel => FinishLevelPanelController.Instance!;

    private static EndPanelElements E => Panel._endPanelElements;

    /// <summary>
    /// A missing component counts as inactive, and so does one whose parent is switched off.
    /// </summary>
    private static bool Active(Component? c) => c is not null && c.GameObject.ActiveInHierarchy;

    /// <summary>A game past its first launch, on the start screen, with the given race number and store values.</summary>
    private static GameFixture Game(int completedLevel = 1, Action<KeyValueStore>? seed = null) =>
        new(seedStore: s =>
        {
            s.SetInt("IsFirstLaunch", 10);
            s.SetInt("CompletedLevel", completedLevel);
            // The caller's values are written last and so can replace the two above.
            seed?.Invoke(s);
        });

    /// <summary>Starts a race and ends it at once (the shredder's call), then lets the scores settle.</summary>
    private static void EndRace(GameFixture g, bool win)
    {
        // No frames run after EndGameplay, so the callers count the card's timing from the return
        // of this method.
        g.Seconds(0.5);
        GameController.Instance!.StartGameplay();
        g.Seconds(0.2);
        GameController.Instance!.EndGameplay(win);
    }

    private static void Tap(GameFixture g, Vector2 at)
    {
        // The press needs a frame of its own to be seen before the release, so one tap takes two
        // frames of game time.
        g.Input.Position = at;
        g.Input.PrimaryHeld = true;
        g.Frames(1);
        g.Input.PrimaryHeld = false;
        g.Frames(1);
    }

    /// <summary>Beside the card: a tap there hits no button.</summary>
    private static readonly Vector2 Beside = new(30f, 1890f);

    [Fact]
    public void A_loss_at_price_157_with_bonus_level_2_pays_215_and_the_video_at_x5_pays_1075()
    {
        var settings = new GameSettings { AdLoadSeconds = 0.5, AdVideoSeconds = 2 };
        using var v = new VideoGame(settings, seed: s => s.SetInt("BonusCoinsLevel", 2));
        var g = v.Game;
        g.Seconds(0.5);
        // A curve with a single point gives the price 157 whatever the level, which makes the
        // amounts below exact.
        CoinsManager.Instance!.upgradePriceCurve = new LinearCurve([(0f, 157f)]);
        EndRace(g, win: false);

        var panel = Panel;
        // A tenth of 157 is 15.7, cut to 15. Bonus level 2 adds 200, which makes 215.
        Assert.Equal(15, panel.BaseMoney);
        Assert.Equal(200, panel.UpgradeCoins);
        Assert.Equal(215, panel.Reward);
        Assert.Equal(215, CoinsManager.Instance!.TotalCoins);
        Assert.True(panel.wasMoneyTaken, "the race is paid at its end");

        TotalDistanceManager.Instance!.MultiplierForCoins = 5;
        // The texts were written with the earlier multiplier and have to be written again after it
        // is set to 5: 215 * 5 = 1075.
        panel.WriteRewardTexts();
        Assert.Equal(Coin + " 1075", E.MultipliedCoinsText!.Text);
        Assert.Equal("x5", E.MultiplierText!.Text);
        Assert.Equal(Coin + " 215", E.NormalCoinsText!.Text);

        g.Seconds(3.5);
        Assert.True(panel.ButtonsShown);
        Assert.True(v.WaitUntil(() => Zarkit.IsRewardedReady(AdsKeys.Video_FailMultiplier)));
        panel.ShowVideoToMultiplyReward();
        Assert.Equal(AdsKeys.Video_FailMultiplier, v.Ads.Playing?.Placement);
        Assert.True(v.WaitUntil(() => panel.VideoWatched));

        Assert.Equal("Earned 1075" + Coin, E.EarnedScoreText!.Text);
        Assert.True(Active(E.EarnedScore));
        Assert.True(Active(E.ContinueCoinsButton));
        Assert.False(Active(E.MultipliedCoinsButton));
        Assert.False(Active(E.NormalCoinsButton));
        // The video raises the payment for this race to 1075. The 215 paid at the end count
        // towards it, so 860 are added and the balance is not 1290.
        Assert.Equal(1075, CoinsManager.Instance!.TotalCoins);
        Assert.False(CanvasForPMWaiting.Instance!.IsWaiting);
    }

    /// <summary>
    /// The columns are the race number before the race, whether it is won, whether a map unlocks
    /// and the race number after. The last row shows that losing at number 4 neither unlocks nor
    /// moves on.
    /// </summary>
    [Theory]
    [InlineData(4, true, true, 5)]
    [InlineData(8, true, true, 9)]
    [InlineData(1, true, false, 2)]
    [InlineData(6, true, false, 7)]
    [InlineData(4, false, false, 4)]
    public void Wins_at_race_numbers_4_8_12_unlock_the_next_map_and_its_button_replaces_the_normal_one(int completed, bool win, bool unlocks, int after)
    {
        using var g = Game(completed);
        EndRace(g, win);
        Assert.Equal(unlocks, Panel._unlockedNewLevel);
        Assert.Equal(after, GameController.Instance!.CompletedLevel);
        Assert.Equal(after, Prefs.GetInt("CompletedLevel"));

        // One second until the card is visible, 2.2 s of counting and 0.8 s to spare for the
        // buttons to arrive.
        g.Seconds(1 + 2.2 + 0.8);
        Assert.True(Panel.ButtonsShown);
        Assert.Equal(unlocks, Active(E.NextLevelButton));
        Assert.Equal(!unlocks, Active(E.NormalCoinsButton));
        Assert.True(Active(E.MultipliedCoinsButton));
        var shown = unlocks ? E.NextLevelButton! : E.NormalCoinsButton!;
        Assert.Equal(0f, shown.AnchoredPosition.X);
    }

    [Fact]
    public void Counting_runs_2_2_s_to_the_buttons_and_a_tap_at_0_1_s_shows_everything_at_once_and_once()
    {
        using (var g = Game())
        {
            EndRace(g, win: true);
            // The buttons are due 3.2 s after the end of the race: the card is checked at 3.15 s
            // and again at 3.25 s.
            g.Seconds(1.0 + 2.15);
            Assert.False(Panel.ButtonsShown, "the buttons wait for the counting");
            g.Seconds(0.1);
            Assert.True(Panel.ButtonsShown);
            g.Seconds(1.5);
            // The counted text has no space between icon and number, while the texts written at
            // once after a tap do have one.
            Assert.Equal(Coin + Panel.BaseMoney, E.Reward!.Text);
            Assert.Equal(Coin + Panel.UpgradeCoins, E.UpgradeCoins!.Text);
        }

        using (var g = Game())
        {
            EndRace(g, win: true);
            var panel = Panel;
            g.Seconds(1.0);
            Assert.True(panel.IsVisible);
            Assert.NotEqual(Coin + " " + panel.UpgradeCoins, E.UpgradeCoins!.Text);

            // One frame is taken off because the press in Tap runs a frame itself, which brings it
            // to 0.1 s after the card became visible.
            g.Seconds(0.1 - 1.0 / 60);
            Tap(g, Beside);
            Assert.True(panel.wasPanelShowedFast);
            Assert.Equal(Coin + " " + panel.BaseMoney, E.Reward!.Text);
            Assert.Equal(Coin + " " + panel.UpgradeCoins, E.UpgradeCoins!.Text);
            Assert.Equal(Coin + " " + panel.Reward, E.NormalCoinsText!.Text);
            Assert.Equal(TotalDistanceManager.Instance!.TotalDistance.ToString(System.Globalization.CultureInfo.InvariantCulture), E.Distance!.Text);
            Assert.Equal("0" + SpriteNames.Inline.Tag(SpriteNames.Inline.Star), E.Stunts!.Text);
            // No counting routine may be left running, or it would overwrite the final texts.
            Assert.Empty(panel.displayingRoutines);

            // A second tap neither counts again nor puts the buttons off.
            g.Seconds(0.1);
            Tap(g, Beside);
            // About 0.15 s have passed since the first press. After another 0.2 s it is 0.35 s,
            // past the 0.3 s set by the first tap; had the second tap restarted the delay, the
            // buttons would not be due before about 0.43 s.
            Assert.False(panel.ButtonsShown);
            g.Seconds(0.2);
            Assert.True(panel.ButtonsShown, "0.3 s after the first tap");
            Assert.Equal(Coin + " " + panel.Reward, E.NormalCoinsText!.Text);
        }
    }

    /// <summary>
    /// The distance tried is 500, so the rows cover no earlier best, one below, equal and one
    /// above. Equalling the best is not a record.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(499, true)]
    [InlineData(500, false)]
    [InlineData(501, false)]
    public void The_best_distance_is_a_record_only_when_beaten_and_otherwise_shows_the_best_in_red(int stored, bool record)
    {
        using var g = Game(seed: s => s.SetInt("BestDistance_Woods", stored));
        g.Seconds(0.5);
        var panel = Panel;
        bool result = panel.UpdateBestDistance(500, "BestDistance_Woods");
        Assert.Equal(record, result);
        if (result)
        {
            Assert.Equal("New Record! ", E.BestDistance!.Text);
            Assert.Equal(FinishLevelPanelController.RecordColor, E.BestDistance.Color);
            Assert.True(E._updateSizeOfTextInBestDistance!.Enabled);
            Assert.Equal(500, Prefs.GetInt("BestDistance_Woods"));
        }
        else
        {
            // The label has BestColor as its own colour, and the tag inside the text turns the
            // number white.
            Assert.Equal("Best distance <color=#fff>" + stored + SpriteNames.Inline.Tag(SpriteNames.Inline.Flag), E.BestDistance!.Text);
            Assert.Equal(FinishLevelPanelController.BestColor, E.BestDistance.Color);
            Assert.False(E._updateSizeOfTextInBestDistance!.Enabled);
            Assert.Equal(stored, Prefs.GetInt("BestDistance_Woods"));
        }
    }

    /// <summary>
    /// The wording matters: the test takes its setup from the start \"video\" and the end \"next
    /// level\" of these strings, and the switch matches them whole.
    /// </summary>
    public static TheoryData<string> Exits => new() { "normal", "next level", "video then continue", "video then next level", "video then normal" };

    [Theory]
    [MemberData(nameof(Exits))]
    public void The_reward_is_paid_once_on_every_way_out(string exit)
    {
        bool video = exit.StartsWith("video", StringComparison.Ordinal);
        bool unlocked = exit.EndsWith("next level", StringComparison.Ordinal);
        var settings = new GameSettings { AdLoadSeconds = 0.5, AdVideoSeconds = 1 };
        // A win at race number 4 unlocks a map, which the exits through the next level view need;
        // number 1 unlocks none.
        using var v = new VideoGame(settings, seed: s => s.SetInt("CompletedLevel", unlocked ? 4 : 1));
        var g = v.Game;
        EndRace(g, win: true);
        var panel = Panel;
        int reward = panel.Reward;
        Assert.Equal(reward, CoinsManager.Instance!.TotalCoins);
        g.Seconds(4);
        Assert.True(panel.ButtonsShown);

        int expected = reward;
        if (video)
        {
            Assert.True(v.WaitUntil(() => Zarkit.IsRewardedReady(AdsKeys.Video_WinMultiplier)));
            panel.ShowVideoToMultiplyReward();
            Assert.True(v.WaitUntil(() => panel.VideoWatched));
            // MultipliedReward is the whole payment for the race and replaces the expected sum
            // instead of being added to it.
            expected = panel.MultipliedReward;
            Assert.Equal(expected, CoinsManager.Instance!.TotalCoins);
        }

        switch (exit)
        {
            case "normal":
            case "video then normal":
                // Called twice, as by a double press: the second call must not pay again.
                panel.ReloadLevelAndGetCoins();
                panel.ReloadLevelAndGetCoins();
                break;
            case "video then continue":
                panel.Continue();
                break;
            default:
                // With a map unlocked the first call opens the next level view without leaving.
                // Calling it again must not pay, and Continue then leaves.
                panel.LoadNextLevelAndGetCoins();
                Assert.True(panel.NextLevelViewShown);
                panel.LoadNextLevelAndGetCoins();
                Assert.Equal(SpriteNames.MapPreview("Dunes"), panel.windowToDisplayPreview!.Sprite);
                Assert.Equal("DUNES", panel.nextLevelNameText!.Text);
                panel.Continue();
                break;
        }
        Assert.Equal(expected, CoinsManager.Instance!.TotalCoins);
        Assert.True(g.Host.Scenes.IsReloadPending);
        // The reload is only pending until frames run; afterwards the coins in the store and the
        // current map are checked.
        g.Frames(3);
        Assert.Equal(expected, Prefs.GetInt("TotalCoins"));
        Assert.Equal(unlocked ? "Dunes" : "Woods", Levels.Instance!.CurrentLevelName);
    }

    [Fact]
    public void After_the_last_map_the_next_level_view_leads_back_to_the_first()
    {
        // Town with index 3 as the highest unlocked level puts the player on the last map, and
        // race number 4 makes the win unlock again.
        using var g = Game(4, s => { s.SetString("CurrentLevelName", "Town"); s.SetInt("HighestUnlockedLevel", 3); });
        EndRace(g, win: true);
        var panel = Panel;
        Assert.True(panel._unlockedNewLevel);
        Assert.Equal(SpriteNames.MapPreview("Woods"), panel.windowToDisplayPreview!.Sprite);
        g.Seconds(4);
        // The first Continue only opens the next level view, whose index has wrapped round to 0;
        // the second one leaves for that map.
        panel.Continue();
        Assert.True(panel.NextLevelViewShown);
        Assert.Equal(0, panel.NextLevelIndex);
        Assert.Equal("WOODS", panel.nextLevelNameText!.Text);
        panel.Continue();
        g.Frames(3);
        Assert.Equal("Woods", Levels.Instance!.CurrentLevelName);
    }

    [Fact]
    public void Eight_autoplayed_races_reach_Dunes_after_the_fourth_win_and_every_line_tells_its_coins()
    {
        var run = RaceRunner.Run(new GameSessionOptions { InMemoryStore = true }, AutoplayStyle.Perfect, 8);
        Assert.True(run.Succeeded, run.Error);
        var races = run.Races;
        // Perfect shifting without upgrades loses now and then: the race after the fourth win is the first on Dunes.
        int fourthWin = -1;
        // Counts wins until the fourth and keeps its index, or -1 if there is none, which the
        // range check below rejects.
        for (int i = 0, wins = 0; i < races.Count && fourthWin < 0; i++)
            if (races[i].PlayerWon && ++wins == 4) fourthWin = i;
        // Four wins take at least four races, so index 3 is the earliest. The upper bound leaves
        // one more race to look at: with eight races it is index 6.
        Assert.InRange(fourthWin, 3, races.Count - 2);
        Assert.All(races.Take(fourthWin + 1), r => Assert.Equal("Woods", r.Map));
        Assert.Equal("Dunes", races[fourthWin + 1].Map);
        int balance = 0;
        foreach (var r in races)
        {
            Assert.True(r.Reward > 0);
            balance += r.Reward;
            // The store starts empty and nothing is bought, so the coins reported after a race
            // must equal the sum of the rewards so far.
            Assert.Equal(balance, r.Coins);
            Assert.Contains($"\"reward\":{r.Reward},\"coins\":{r.Coins}", r.ToJson());
        }
    }
}

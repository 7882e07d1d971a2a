/*
 * Exercises the coins offered for time spent away: the sum itself, the panel that offers them, and
 * the reminders that call the player back. Most panel tests build their game through Returning,
 * which writes the last interaction moment into an in-memory store before the garage fixture
 * starts, because the offer is decided while the first frames run. From there a test reads the
 * open panel, closes it through a click, Hide or a race start, and compares the balance in
 * CoinsManager. The later tests cover the results label, the notification schedule and the toast,
 * using the fixture's own clock g.Now, which they move by hand.
 */
using Shredline.Engine.Storage;
using Shredline.Game.Content;
using Shredline.Game.Economy;
using Shredline.Game.Platform;
using Shredline.Game.UI;

namespace Shredline.Tests.Economy;

public class OfflineEarningsTests
{
    /// <summary>
    /// At this price an hour away is worth 400 / 4 = 100 coins, so 300 minutes give exactly the 500
    /// at which the panel opens.
    /// </summary>
    private const int Price = 400;

    /// <summary>
    /// The sum is minutes / 60 * price / 4 with the fraction dropped: 60 minutes at 157 is 39.25,
    /// so 39. The upper limit is the room left in an int balance: with 2000000000 coins held,
    /// 2147483647 - 2000000000 = 147483647 can still be added. An infinite time must end at the
    /// same limit, not overflow.
    /// </summary>
    [Theory]
    // minutes away, price, balance -> coins
    [InlineData(300f, 400, 0, 500)]
    [InlineData(294f, 400, 0, 490)]
    [InlineData(60f, 157, 0, 39)]
    [InlineData(0f, 400, 0, 0)]
    [InlineData(-90f, 400, 0, 0)]                          // the clock went back
    [InlineData(525600f * 30, 2000000, 0, int.MaxValue)]   // thirty years ahead: as much as the wallet holds
    [InlineData(525600f * 30, 2000000, 2000000000, 147483647)]
    [InlineData(float.PositiveInfinity, 400, 0, int.MaxValue)]
    public void Earnings_are_a_quarter_of_the_price_an_hour_never_negative_and_within_the_wallet(float minutes, int price, int balance, int expected) =>
        Assert.Equal(expected, OfflineEarnings.For(minutes, price, balance));

    /// <summary>A game whose last interaction lies minutesAway before the fixture's clock, at a flat upgrade price of 400.</summary>
    private static GarageFixture Returning(double minutesAway, int coins = 0, bool firstStart = false)
    {
        // The store has to be filled before the fixture is built, since the game reads it while
        // starting.
        var store = KeyValueStore.InMemory();
        // Leaving this key out is what makes the run count as a first start, so the offer stays
        // closed however long the absence was.
        if (!firstStart) store.SetInt("AreBonusCoinsForWaitAvailable", 10);
        store.SetInt("TotalCoins", coins);
        // The moment is counted back from the fixture's start, so a negative minutesAway puts the
        // last interaction in the future.
        store.SetString("LastInteractionTime", TimeUtility.ToMomentText(GarageFixture.Start.AddMinutes(-minutesAway)));
        // The panel opens in the canvas's first frame; the flat price is set before that.
        return new GarageFixture(store: store, beforeFirstFrame: () => CoinsManager.Instance!.upgradePriceCurve = new LinearCurve([(-100f, Price), (100f, Price)]));
    }

    /// <summary>
    /// Both conditions must hold. At 100 coins an hour 15.5 minutes passes the time limit but earns
    /// 25, and 294 minutes earns 490, just short; 300 minutes reaches 500 and the limit itself
    /// counts as enough.
    /// </summary>
    [Theory]
    [InlineData(15.0, false, 0)]
    [InlineData(15.5, false, 0)]     // away long enough, but 25 coins are not worth offering
    [InlineData(294.0, false, 0)]    // 490
    [InlineData(300.0, true, 500)]
    [InlineData(600.0, true, 1000)]
    public void The_offer_opens_after_more_than_15_minutes_when_it_reaches_500(double minutesAway, bool shown, int amount)
    {
        using var g = Returning(minutesAway);
        var panel = GarageFixture.Offline;
        Assert.Equal(shown, panel.IsShown);
        if (shown)
        {
            Assert.Equal(amount, panel.moneyForLevel);
            Assert.Equal(amount + SpriteNames.Inline.Tag(SpriteNames.Inline.Coin), panel._moneyForWaitingElements.NormalCoinsText!.Text);
        }
    }

    [Fact]
    public void Taking_the_offer_adds_it_once_and_the_video_view_doubles_it()
    {
        // Five hours give 500 coins; the 7 already held show that the offer is added to the
        // balance and does not replace it.
        using (var g = Returning(300.0, coins: 7))
        {
            var panel = GarageFixture.Offline;
            g.Click(panel._moneyForWaitingElements.NormalCoinsButton!.GameObject);
            Assert.False(panel.IsShown);
            Assert.Equal(507, CoinsManager.Instance!.TotalCoins);
            // A second Hide on a closed panel must not pay again, so the balance is compared once
            // more.
            panel.Hide();
            Assert.Equal(507, CoinsManager.Instance.TotalCoins);
            // IsShown turns false at once, but the background object is switched off a little
            // later, so some time has to run before it is checked.
            g.Seconds(0.3);
            Assert.False(panel._moneyForWaitingElements.BackgroundPanel!.GameObject.ActiveSelf);
        }

        // Six hours give 600, which the video doubles to 1200. The second game starts with no
        // coins, so the final balance is the payout alone.
        using (var g = Returning(360.0))
        {
            var panel = GarageFixture.Offline;
            Assert.Equal(600, panel.moneyForLevel);
            Assert.Equal("x2", panel._moneyForWaitingElements.MultiplierText!.Text);
            Assert.Equal("1200" + SpriteNames.Inline.Tag(SpriteNames.Inline.Coin), panel._moneyForWaitingElements.MultipliedCoinsText!.Text);
            // Called directly, without playing a video: it doubles moneyForLevel and turns the
            // normal button into CONTINUE. Nothing has been checked as paid yet; the coins are
            // compared after Hide.
            panel.ShowEarningView();
            Assert.Equal(1200, panel.moneyForLevel);
            Assert.Equal("Earned 1200" + SpriteNames.Inline.Tag(SpriteNames.Inline.Coin), panel._moneyForWaitingElements.EarnedScoreText!.Text);
            Assert.Equal("CONTINUE", panel._moneyForWaitingElements.NormalCoinsText!.Text);
            panel.Hide();
            Assert.Equal(1200, CoinsManager.Instance!.TotalCoins);
        }
    }

    [Fact]
    public void Nothing_is_offered_on_a_first_start_for_a_moment_in_the_future_or_without_one()
    {
        using (var g = Returning(600.0, firstStart: true))
        {
            Assert.False(GarageFixture.Offline.IsShown);
            // The first start writes the key itself, so a later start no longer counts as the
            // first.
            Assert.True(g.Store.HasKey("AreBonusCoinsForWaitAvailable"));
        }
        // A last interaction a year ahead gives a negative time away, which must read as no time
        // at all.
        using (var g = Returning(-60.0 * 24 * 365))
            Assert.False(GarageFixture.Offline.IsShown);
        // The key is present but no last moment was stored, so there is nothing to measure from
        // and the offer must stay closed.
        using (var g = new GarageFixture(s => s.SetInt("AreBonusCoinsForWaitAvailable", 10)))
            Assert.False(GarageFixture.Offline.IsShown);
    }

    [Fact]
    public void After_a_race_in_this_run_only_a_return_from_the_background_opens_the_offer()
    {
        using var g = Returning(0.0);
        Assert.False(GarageFixture.Offline.IsShown);
        // The tap starts a race, and the reload after its score leaves the run marked as having
        // raced. That mark is what the rest of the test depends on.
        GameObject.FindFirstObjectByType<BonusPanelController>()!.TapToPlayClick();
        g.Frames(2);
        g.ScoreAndReload();

        // Away a while, then back through a level load: the run has raced, so nothing.
        g.Host.SetPaused(true);
        // Going to the background stores the current moment. The twenty hours added next are
        // measured from here, so lack of time cannot be the reason the reload shows no offer.
        Assert.Equal(TimeUtility.ToMomentText(g.Now), g.Store.GetString("LastInteractionTime"));
        g.Now += TimeSpan.FromHours(20);
        g.ScoreAndReload();
        Assert.False(GarageFixture.Offline.IsShown);

        // Coming back from the background after more than 15 minutes does open it.
        g.Host.SetPaused(false);
        // The panel is checked after one frame, since the return is given a frame to take effect.
        g.Frames(1);
        Assert.True(GarageFixture.Offline.IsShown);
    }

    [Fact]
    public void A_race_started_without_a_tap_takes_the_offer_and_closes_the_garage_first()
    {
        using var g = Returning(300.0);
        // The garage is opened over a waiting offer, so the race start has two panels to close.
        GarageFixture.Garage.Show();
        Assert.True(GarageFixture.Offline.IsShown);
        // This starts the race from code, without the tap on the screen that would normally come
        // first.
        PlayerActions.StartRace();
        g.Frames(2);
        Assert.False(GarageFixture.Offline.IsShown);
        Assert.False(GarageFixture.Garage.IsShown);
        // Five hours at 100 an hour: the offer was paid, not dropped, and paid once.
        Assert.Equal(500, CoinsManager.Instance!.TotalCoins);
        Assert.True(GameController.isInGameplay);
    }

    [Fact]
    public void The_results_show_the_upgrade_bonus_and_hide_it_after()
    {
        using var g = new GarageFixture(s => s.SetInt("BonusCoinsLevel", 3));
        // The search includes inactive objects because the label is hidden until the results are
        // shown.
        var label = GameObject.FindIncludingInactive("ShowBonusCoins")!.GetComponent<ShowBonusCoins>()!.label!;
        Assert.False(label.GameObject.ActiveSelf);
        // Setting the state switches the label straight away; no frame is run between the change
        // and the check.
        StateManager.Instance!.ActualGameState = GameState.Scores;
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal("UpgradeCoins: 300", label.Text);
        StateManager.Instance.ActualGameState = GameState.StartOfGame;
        Assert.False(label.GameObject.ActiveSelf);
    }

    [Fact]
    public void Every_level_load_schedules_the_reminders_from_now_and_the_next_car_notice()
    {
        using var g = new GarageFixture();
        g.Frames(2);
        var schedule = ServicePlatform.Current.Push.Notifications.Entries;
        var reminders = schedule.Where(e => e.Title == "FREE COINS READY!").ToList();
        // Days 1, 2 and 3, then weekly from day 7 to day 133: 3 + 19 = 22 reminders. The
        // comparison is in order, so the schedule must also list them from the soonest on.
        int[] days = [1, 2, 3, 7, 14, 21, 28, 35, 42, 49, 56, 63, 70, 77, 84, 91, 98, 105, 112, 119, 126, 133];
        Assert.Equal(days, reminders.Select(e => (int)Math.Round((e.FireAtUtc - GarageFixture.Start.ToUniversalTime()).TotalDays)));
        Assert.All(reminders, e => Assert.Equal("Come and grab your offline earnings.", e.Text));
        Assert.All(schedule, e => Assert.Equal("default_channel", e.Channel));
        var car = Assert.Single(schedule, e => e.Title == "NEW CAR UNLOCKED.");
        Assert.Equal("Check how far it can jump!", car.Text);
        // The car notice is due when the waiting time of car 1 runs out, counted from the
        // fixture's start and held in UTC.
        Assert.Equal(GarageFixture.Start.ToUniversalTime().AddMinutes(GarageFixture.MinutesOf(1)), car.FireAtUtc);

        // The next level load, a day later, starts the schedule again from then, with the time left for the car.
        g.Now += TimeSpan.FromMinutes(7);
        g.ScoreAndReload();
        schedule = ServicePlatform.Current.Push.Notifications.Entries;
        // 22 reminders and one car notice, 23 in all: the reload replaces the earlier schedule. If
        // it added to it, reminders would pile up with every level.
        Assert.Equal(days.Length + 1, schedule.Count);
        Assert.Equal(g.Now.ToUniversalTime().AddDays(1), schedule.First(e => e.Title == "FREE COINS READY!").FireAtUtc);
        // The reminders move with the reload, but the car notice keeps its moment, because loading
        // a level must not restart the wait for the car.
        Assert.Equal(GarageFixture.Start.ToUniversalTime().AddMinutes(GarageFixture.MinutesOf(1)), Assert.Single(schedule, e => e.Title == "NEW CAR UNLOCKED.").FireAtUtc);
    }

    [Fact]
    public void A_notification_that_falls_due_while_the_game_runs_shows_as_a_toast()
    {
        using var g = new GarageFixture();
        var toast = GameObject.FindIncludingInactive("NotificationToast")!.GetComponent<NotificationToast>()!;
        Assert.False(toast.IsShown);
        // The clock jumps to the very moment the car notice falls due, and the frames that follow
        // give the game time to find it.
        g.Now += TimeSpan.FromMinutes(GarageFixture.MinutesOf(1));
        g.Seconds(1.1);
        Assert.True(toast.IsShown);
        Assert.Equal("NEW CAR UNLOCKED.", toast.title!.Text);
        // Once shown as a toast the notice leaves the schedule, so the player does not get it a
        // second time.
        Assert.DoesNotContain(ServicePlatform.Current.Push.Notifications.Entries, e => e.Title == "NEW CAR UNLOCKED.");
        // The extra tenth of a second carries the game just past the end of the toast's display
        // time.
        g.Seconds(NotificationToast.ShowSeconds + 0.1);
        Assert.False(toast.IsShown);
    }
}

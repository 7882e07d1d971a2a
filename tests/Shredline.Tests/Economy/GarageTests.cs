/*
 * Plays through the timed unlocking of cars, the choice of a car in the garage and the loan of a
 * car for one race. GarageFixture starts the game on a wall clock held by the test: Advance moves
 * that clock and runs one frame, while Seconds runs game time and leaves the clock where it is.
 * Unlock timers follow the wall clock; waits for panels need game time. What must outlast a race
 * or a restart goes through the key-value store, so tests seed it beforehand and reload the scene
 * or start a second fixture to check it.
 */
using Shredline.Game.Content;
using Shredline.Game.Track;
using Shredline.Game.Platform;
using Shredline.Engine.Storage;
using Shredline.Game.Economy;
using Shredline.Game.UI;

namespace Shredline.Tests.Economy;

public class GarageTests
{
    private static TimeSpan Minutes(double m) => TimeSpan.FromMinutes(m);

    [Fact]
    public void A_fresh_install_owns_the_first_car_and_counts_down_to_the_second_which_then_unlocks_and_is_chosen()
    {
        using var g = new GarageFixture();
        Assert.Equal(0, ChooseCarPanelController.LastUnlockedCarIndex);
        // The starting moment of the timer is written at the first launch; without it, a restart
        // could not tell how long the player has waited.
        Assert.True(g.Store.HasKey("TimeOfLastCarUnlocking"));
        Assert.True(GarageFixture.Card(0).Unlocked);
        Assert.All(Enumerable.Range(1, CarTemplates.All.Count - 1), i => Assert.False(GarageFixture.Card(i).Unlocked));
        Assert.Equal(GarageFixture.CarName(0), GarageFixture.PlayerCarName);

        int wait = GarageFixture.MinutesOf(1) * 60;
        var countdown = GarageFixture.Choice.nextCarCountdown!;
        Assert.Equal(wait, countdown.Shown);
        g.Advance(TimeSpan.FromSeconds(75));
        Assert.Equal(wait - 75, countdown.Shown);
        Assert.Equal(TimeUtility.GetTimeAsString(wait - 75), countdown.Text);

        // Due only once the time has fully passed.
        g.Advance(TimeSpan.FromSeconds(wait - 75));
        // The two steps add up to exactly the wait, 75 + (wait - 75), and the car is still locked
        // at that moment. Only the further 1.5 s goes past it.
        Assert.Equal(0, ChooseCarPanelController.LastUnlockedCarIndex);
        g.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal(1, ChooseCarPanelController.LastUnlockedCarIndex);
        Assert.True(GarageFixture.Popup.IsShown);
        Assert.Equal(CarTemplates.ThumbnailName(GarageFixture.CarName(1)), GarageFixture.Popup.carIcon!.Sprite);

        // A second later the new car is the chosen one and the player's.
        g.Seconds(1.1);
        // The new car becomes the chosen one after a delay in game time. The wall clock stood
        // still meanwhile, so the countdown checked below still shows the full wait for car 2.
        Assert.Equal(1, ChooseCarPanelController.CurrentCarIndex);
        Assert.Equal(1, CarObjectManager.LastUsedCarIndex);
        Assert.True(GarageFixture.Card(1).Unlocked && GarageFixture.Card(1).IsActive);
        Assert.False(GarageFixture.Card(0).IsActive);
        Assert.Equal(GarageFixture.CarName(1), GarageFixture.PlayerCarName);

        // The next car's timer starts at the unlock.
        Assert.Equal(GarageFixture.MinutesOf(2) * 60, countdown.Shown);
        GarageFixture.Popup.Hide();
        g.Seconds(0.2);
        Assert.False(GarageFixture.Popup.IsShown);
    }

    [Fact]
    public void A_clock_moved_back_keeps_the_time_counted_and_never_unlocks_early_even_across_a_restart()
    {
        // Both fixtures share this store, which makes the second one a restart of the same
        // installation.
        var store = KeyValueStore.InMemory();
        int wait = GarageFixture.MinutesOf(1) * 60;
        DateTime quitAt;
        using (var g = new GarageFixture(store: store))
        {
            g.Advance(Minutes(10));
            Assert.Equal(wait - 600, GarageFixture.Choice.nextCarCountdown!.Shown);

            // Back a whole day while running: the countdown stays where it was and then runs on.
            g.Advance(-TimeSpan.FromDays(1));
            Assert.Equal(wait - 600, GarageFixture.Choice.nextCarCountdown!.Shown);
            // Five more minutes bring the counted time to 900 s, although the clock now reads
            // almost a day before the timer began. Progress is therefore kept as time counted, not
            // as the distance from a start moment.
            g.Advance(Minutes(5));
            Assert.Equal(wait - 900, GarageFixture.Choice.nextCarCountdown!.Shown);
            quitAt = g.Now;
            // Quits as a player would before the fixture is disposed, since the second half
            // depends on what the store holds by then.
            g.Host.Quit();
        }

        // Closed, and the clock set back further still: what was counted before quitting is kept.
        using (var g = new GarageFixture(store: store, now: quitAt - TimeSpan.FromHours(3)))
        {
            Assert.Equal(wait - 900, GarageFixture.Choice.nextCarCountdown!.Shown);
            // Uses up the remaining time exactly, which is not yet enough; the 2 s that follow
            // unlock the car.
            g.Advance(TimeSpan.FromSeconds(wait - 900));
            Assert.Equal(0, ChooseCarPanelController.LastUnlockedCarIndex);
            g.Advance(TimeSpan.FromSeconds(2));
            Assert.Equal(1, ChooseCarPanelController.LastUnlockedCarIndex);
        }
    }

    [Fact]
    public void A_car_that_fell_due_while_the_game_was_closed_unlocks_at_the_start_and_only_one_however_long_the_absence()
    {
        var lastUnlock = GarageFixture.Start - TimeSpan.FromDays(30);
        // Only the unlock moment is seeded, so the player still owns just car 0. Thirty days are
        // well past the first wait, yet the index may rise by one only.
        using var g = new GarageFixture(s => s.SetString("TimeOfLastCarUnlocking", TimeUtility.ToMomentText(lastUnlock)));
        g.Frames(1);
        Assert.Equal(1, ChooseCarPanelController.LastUnlockedCarIndex);
        Assert.True(GarageFixture.Popup.IsShown);
        // The following car counts from this unlock, not from when the first fell due.
        Assert.Equal(GarageFixture.MinutesOf(2) * 60, GarageFixture.Choice.nextCarCountdown!.Shown);
    }

    [Fact]
    public void A_car_that_falls_due_in_a_race_waits_stored_for_the_next_level_load()
    {
        using var g = new GarageFixture();
        GameController.Instance!.StartGameplay();
        g.Frames(2);
        // One minute more than needed, so the car certainly falls due while the race is running.
        g.Advance(Minutes(GarageFixture.MinutesOf(1) + 1));
        Assert.Equal(0, ChooseCarPanelController.LastUnlockedCarIndex);
        // Despite its name, the flag is true while no popup has been shown: it marks a car that
        // fell due and waits for the next level load, which clears it.
        Assert.True(ChooseCarPanelController.WasCarPopupShown);
        Assert.False(GarageFixture.Popup.IsShown);

        // Sets the clock without running a frame, so the reload is the first to see the change. A
        // timer counted from the moment the car fell due would then show at least four minutes
        // less than the full wait.
        g.Now += Minutes(4);
        g.ScoreAndReload();
        Assert.Equal(1, ChooseCarPanelController.LastUnlockedCarIndex);
        Assert.False(ChooseCarPanelController.WasCarPopupShown);
        Assert.True(GarageFixture.Popup.IsShown);
        // Its timer restarted at the level load, not when the car fell due.
        Assert.Equal(GarageFixture.MinutesOf(2) * 60, GarageFixture.Choice.nextCarCountdown!.Shown);
    }

    [Fact]
    public void The_garage_button_opens_the_garage_and_a_picked_car_is_raced_and_kept()
    {
        // Unlocks cars 0 to 2 without choosing one, so car 0 is still selected when the garage
        // opens.
        using var g = new GarageFixture(s => s.SetInt("LastUnlockedCar", 2));
        var button = GameObject.FindIncludingInactive("GarageButton")!;
        // The start panel slides its buttons in first.
        g.Seconds(0.3);
        g.Click(button);
        var garage = GarageFixture.Garage;
        Assert.True(garage.IsShown);
        Assert.False(garage.tapToPlay!.ActiveSelf);
        Assert.Equal(GarageFixture.CarName(0), garage.selectedCarName!.Text);

        // Cars up to the stored unlock position are unlocked; car 2's card takes the tap.
        g.Seconds(0.3);
        // A real pointer click, so this also proves that nothing lies over the card and takes the
        // tap. The new choice reaches the label, the player's slot and the stored index alike.
        g.Click(GarageFixture.Card(2).GameObject);
        Assert.Equal(GarageFixture.CarName(2), garage.selectedCarName!.Text);
        Assert.Equal(GarageFixture.CarName(2), GarageFixture.PlayerCarName);
        Assert.True(GarageFixture.Card(2).IsActive);
        Assert.True(GarageFixture.Card(2).equipedButton!.ActiveSelf);
        Assert.Equal(2, ChooseCarPanelController.CurrentCarIndex);

        // A locked card offers its video instead.
        Assert.True(GarageFixture.Card(4).tryButton!.ActiveSelf);
        Assert.False(GarageFixture.Card(4).goButton!.ActiveSelf);
        Assert.True(GarageFixture.Card(4).lockIcon!.ActiveSelf);

        g.Click(garage.closeButton!.GameObject);
        Assert.False(garage.IsShown);
        Assert.True(garage.tapToPlay!.ActiveSelf);
        GameController.Instance!.StartGameplay();
        g.Frames(2);
        // The name comes from the car that the race actually uses, not from the garage's own
        // record of the choice.
        Assert.Equal(GarageFixture.CarName(2), GameController.Instance.PlayerCar!.GetComponentInChildren<CarParameters>()!.name);

        // The reload builds the scene anew, so the picked car can come back only if the choice was
        // kept outside it.
        g.ScoreAndReload();
        Assert.Equal(GarageFixture.CarName(2), GarageFixture.PlayerCarName);
    }

    [Fact]
    public void A_tried_car_serves_one_race_then_the_owned_car_comes_back()
    {
        using var g = new GarageFixture();
        GarageFixture.Garage.Show();
        g.Seconds(0.3);
        var card = GarageFixture.Card(3);
        int ownCar = CarsLoader.CurrentPlayerCarId;
        // Calls the success callback directly, so the loan starts without a video being played.
        card.OnSuccess();
        Assert.False(GarageFixture.Garage.IsShown);
        Assert.True(card.IsReadyToTry);
        Assert.Contains(3, GarageFixture.Garage.carObjectManager!.TempCarIndexes);
        Assert.Equal(GarageFixture.CarName(3), GarageFixture.PlayerCarName);
        // A lent car is a temporary change: the stored player's car stays.
        Assert.Equal(ownCar, CarsLoader.CurrentPlayerCarId);

        GameController.Instance!.StartGameplay();
        g.Frames(2);
        Assert.Equal(GarageFixture.CarName(3), GameController.Instance.PlayerCar!.GetComponentInChildren<CarParameters>()!.name);

        // The loan ends here, after a race that reached its scores. The card is locked again
        // because trying a car never unlocks it.
        g.ScoreAndReload();
        Assert.False(GarageFixture.Card(3).IsReadyToTry);
        Assert.False(GarageFixture.Card(3).Unlocked);
        // Both traces of the loan must be gone; either one left behind could bring the lent car
        // back at a later load.
        Assert.Equal(-1, PrefsX.GetInt(PrefsKeys.LastTempCarIndex, -1));
        Assert.False(PrefsX.GetBool(PrefsKeys.UseTempCar, false));
        Assert.Equal(GarageFixture.CarName(0), GarageFixture.PlayerCarName);
    }

    [Fact]
    public void Once_every_car_is_unlocked_the_countdown_hides_and_no_car_notice_is_scheduled()
    {
        int last = CarTemplates.All.Count - 1;
        using var g = new GarageFixture(s => s.SetInt("LastUnlockedCar", last));
        g.Frames(3);
        Assert.False(GarageFixture.Choice.nextCarBox!.ActiveSelf);
        Assert.DoesNotContain(ServicePlatform.Current.Push.Notifications.Entries, e => e.Title == "NEW CAR UNLOCKED.");
        // Matching the exact number of reminders leaves no room for a further notice, even one
        // with a different title.
        Assert.Equal(NotificationManagerForCoins.ReminderDays.Length, ServicePlatform.Current.Push.Notifications.Entries.Count);
    }

    [Fact]
    public void Stored_values_out_of_range_read_as_the_nearest_car()
    {
        // 99 is read as the last car and -5 as the first. The 42 has no assert of its own, but the
        // game has to start with it in the store.
        using var g = new GarageFixture(s => { s.SetInt("LastUnlockedCar", 99); s.SetInt("CurrentCarIndex", -5); s.SetInt("LastUsedCarIndex", 42); });
        Assert.Equal(CarTemplates.All.Count - 1, ChooseCarPanelController.LastUnlockedCarIndex);
        Assert.Equal(0, ChooseCarPanelController.CurrentCarIndex);
        // Owning the last car means that there is no next one to wait for.
        Assert.False(ChooseCarPanelController.IsNextCarExist);
    }
}

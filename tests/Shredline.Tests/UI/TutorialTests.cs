/*
 * Plays the two tutorials of the race, the needle in the green zone and the hold during a stunt,
 * in a simulated game. The needle test steers the gas button frame by frame and keeps its own sum
 * of time in the zone, to compare with the moment the game declares the tutorial passed. The stunt
 * tests call StartStunt and FinishJump directly and hold the pointer for measured times. Progress
 * is read from the key-value store, where a passed tutorial leaves a key, and seeding the needle's
 * key is how the stunt tests skip the first wait. Two tests let autoplay do the same work.
 */
using Shredline.Engine.Storage;
using Shredline.Game.Content;
using Shredline.Game.Gearbox;
using Shredline.Game.Hosting;
using Shredline.Game.UI;
using Shredline.Tests.Game;

namespace Shredline.Tests.UI;

public class NeedleTutorialTests
{
    /// <summary>
    /// Starts a race from an empty store, so the needle tutorial is still due. The start time of
    /// the cars comes back as a function because the event fires long after this method returns: it
    /// gives null until then. The caller owns the returned fixture and disposes it.
    /// </summary>
    private static GameFixture StartedFirstRace(out double tap, out Func<double?> carsStartedAt)
    {
        var g = new GameFixture();
        g.Frames(5);
        var gc = GameController.Instance!;
        double? started = null;
        // Subscribed before StartGameplay, so a start during that call would be noted as well.
        gc.CarsStarted.AddListener(() => started = g.Host.Clock.GameTime);
        tap = g.Host.Clock.GameTime;
        gc.StartGameplay();
        carsStartedAt = () => started;
        return g;
    }

    private static bool CountdownRunning => Object.FindFirstObjectByType<CountdownScript>()!.num321[0]!.GameObject.ActiveSelf;

    [Fact]
    public void The_first_race_waits_until_the_needle_has_spent_0_8_s_in_the_green_zone_over_several_presses()
    {
        using var g = StartedFirstRace(out double tap, out var carsStartedAt);
        var tutorials = Tutorials.Current!;
        var g0 = Speedmeter.Instance!.Data.gear0;
        var tip = Speedmeter.Instance.tutorialText!;

        // Nothing starts by itself, and the panel comes in after its 1 s wait.
        g.Seconds(6);
        Assert.False(CountdownRunning);
        // Still null after 6 s, so the cars are waiting for the player and not for a timer.
        Assert.Null(carsStartedAt());
        Assert.True(tutorials.IsShown);
        Assert.Equal(GameTexts.Get(GameTexts.TutorialNeedle), tutorials.TutorialText!.Text);

        // Press after press, the time held in the green zone adds up; letting go or leaving the zone keeps it.
        double counted = 0;
        int pressesInGreen = 0;
        bool hold = true, countedThisPress = false;
        double passedAt = -1;
        bool tipBeforeGreen = false;
        // Turning points at 60 % and 25 % of the way from the optimal to the good speed. With 16.5
        // and 19.2 they would be 18.12 and about 17.18, so the needle swings inside the zone and
        // time is gathered in several presses.
        float high = g0.OptimalSpeed + 0.6f * (g0.GoodSpeed - g0.OptimalSpeed), low = g0.OptimalSpeed + 0.25f * (g0.GoodSpeed - g0.OptimalSpeed);
        // At 60 frames a second this allows 30 s, so a tutorial that never passes fails at the
        // check below the loop and does not hang.
        for (int frame = 0; frame < 60 * 30 && passedAt < 0; frame++)
        {
            // Rev into the zone, let the needle fall back a little, rev again.
            float revs = Speedmeter.CurrentPlayerSpeed;
            // Two separate limits keep the button from flickering: it stays down until the needle
            // is above high and stays up until it is below low. A new press also clears
            // countedThisPress.
            if (hold && revs > high) hold = false;
            else if (!hold && revs < low) { hold = true; countedThisPress = false; }
            g.Input.PrimaryHeld = hold;
            // Looks before the frame runs and only while nothing has been counted, so it catches a
            // tip that shows before the zone was first reached with the button held.
            if (counted == 0 && tip.GameObject.ActiveSelf && tip.Text.Length > 0) tipBeforeGreen = true;
            g.Frames(1);
            // Uses the revs read before the frame, along with the button state given to that
            // frame. Time counts only when both agree, so coasting through the zone adds nothing.
            if (hold && Tutorials.IsInGreenZone(revs, g0))
            {
                // One press can last many frames in the zone but adds only 1 to the number of
                // presses.
                if (!countedThisPress) pressesInGreen++;
                countedThisPress = true;
                counted += Time.DeltaTime;
            }
            if (Tutorials.WasFirstTutorialShow) passedAt = g.Host.Clock.GameTime;
            else Assert.False(CountdownRunning);
            // The sum never falls, so once it has started the tip must stay the same, also in
            // frames where the button is up.
            if (counted > 0 && passedAt < 0) Assert.Equal(GameTexts.Get(GameTexts.TipKeepItThere), tip.Text);
        }
        g.Input.PrimaryHeld = false;

        Assert.True(passedAt > 0, "the tutorial never passed");
        Assert.False(tipBeforeGreen, "a tip showed before the needle first reached the green zone while held");
        // At least three presses prove that time is added up across them and not asked for in one
        // go.
        Assert.InRange(pressesInGreen, 3, 20);
        // The limit is 0.8 s plus one and a half frames, 0.825 s, since the sum grows in whole
        // frames and can step past 0.8.
        Assert.InRange(counted, 0.8, 0.8 + 1.5 / 60);
        Assert.True(CountdownRunning, "the countdown starts the moment the tutorial is passed");
        Assert.False(tip.GameObject.ActiveSelf);
        Assert.False(tutorials.tutorialStarted);

        // This wait has to outlast CarsStartDelay, because the start time is still null until the
        // cars go and reading its Value would throw.
        g.Seconds(3.2);
        Assert.Equal(GameController.CarsStartDelay, carsStartedAt()!.Value - passedAt, 1);
        Assert.Equal(1, g.Host.Store.GetInt("TapToMoveNedle", 0));
    }

    /// <summary>
    /// Half of the early speed is 7.5, so 6 lies under it and 10 falls between 7.5 and the optimal
    /// 16.5. Above the good speed of 19.2 the tip asks for fewer revs.
    /// </summary>
    [Theory]
    [InlineData(6f, GameTexts.TipRev)]        // below half the early speed (15)
    [InlineData(10f, GameTexts.TipGood)]
    [InlineData(17.5f, GameTexts.TipKeepItThere)] // between the optimal (16.5) and good (19.2) speeds
    [InlineData(20f, GameTexts.TipRevLess)]
    public void The_tip_follows_the_needle_in_the_launch_gear(float revs, string tip)
    {
        var g0 = Shredline.CarSpeedData.CarSpeedData.GetDefaultCarSpeedData().gear0;
        Assert.Equal(tip, Tutorials.TipFor(revs, g0));
    }

    [Fact]
    public void A_passed_tutorial_leaves_the_race_on_its_usual_timeline_and_autoplay_passes_it_from_a_fresh_store()
    {
        // The store begins empty and is kept in a variable, so what the run wrote can be read
        // after the game has ended.
        var store = KeyValueStore.InMemory();
        var run = RaceRunner.Run(new GameSessionOptions { Store = store }, AutoplayStyle.Perfect, 2);
        Assert.True(run.Succeeded, run.Error);
        Assert.True(store.HasKey("TapToMoveNedle"));
        // The first race waited for the tutorial; the second starts on the usual timeline and is shorter to its catch.
        Assert.Equal(2, store.GetInt("SwipeTreeTimes", 0));
        Assert.True(run.Races[0].Seconds > run.Races[1].Seconds + 1, $"{run.Races[0].Seconds} vs {run.Races[1].Seconds}");
    }
}

public class HoldToStuntTutorialTests
{
    /// <summary>
    /// Seeds the needle tutorial as passed so the race starts by itself, then runs 3.5 s to get
    /// beyond the countdown. The caller disposes the fixture.
    /// </summary>
    private static GameFixture RacingWithNeedlePassed()
    {
        var g = new GameFixture(seedStore: s => s.SetInt("TapToMoveNedle", 1));
        g.Frames(5);
        GameController.Instance!.StartGameplay();
        g.Seconds(3.5);
        return g;
    }

    /// <summary>A hold of 1 s, measured from the press frame, within the last frame's rounding of the summed frame times.</summary>
    private const double OneSecondHold = 1.0 + 2.0 / 60;

    /// <summary>
    /// The button is still down when this returns, so a test can check what the hold alone has
    /// done. Release has to follow before another hold can begin.
    /// </summary>
    private static void Hold(GameFixture g, double seconds)
    {
        g.Input.PrimaryHeld = true;
        g.Seconds(seconds);
    }

    private static void Release(GameFixture g)
    {
        g.Input.PrimaryHeld = false;
        g.Frames(2);
    }

    [Fact]
    public void The_first_stunt_shows_it_and_a_hold_passes_it_at_1_s_but_not_at_0_9_s()
    {
        using var g = RacingWithNeedlePassed();
        var tutorials = Tutorials.Current!;
        var finished = new List<string>();
        // Subscribed before the stunt, so the list shows both that the event came and that it came
        // only once.
        tutorials.TutorialFinished.AddListener(finished.Add);
        var player = GameController.Instance!.PlayerCar!.carCurveMove!;

        player.StartStunt();
        // A quarter of a second at 60 frames a second, enough for the panel to come up before it
        // is checked.
        g.Frames(15);
        Assert.True(Tutorials.isHoldToJumpTutorial);
        Assert.True(tutorials.tutorialStarted);
        Assert.True(tutorials.IsShown);
        Assert.Equal(GameTexts.Get(GameTexts.TutorialHoldToStunt), tutorials.TutorialText!.Text);
        Assert.True(tutorials.tapAndHoldAnimator!.GameObject.ActiveSelf);
        Assert.False(tutorials.clickAnimator!.GameObject.ActiveSelf);

        Hold(g, 0.9);
        Release(g);
        // After 0.9 s nothing may be stored, and the panel stays up for another try.
        Assert.False(g.Host.Store.HasKey("TutorialHoldToJump"));
        Assert.False(tutorials.IsHoldCountdownRunning, "a release cancels the countdown");
        Assert.True(tutorials.IsShown);

        Hold(g, OneSecondHold);
        // Checked with the button still down: reaching 1 s passes the tutorial, not letting go.
        Assert.Equal(1, g.Host.Store.GetInt("TutorialHoldToJump", 0));
        Assert.Equal(["HoldToStunt"], finished);
        Assert.False(tutorials.tutorialStarted);
        Release(g);
        g.Seconds(0.3);
        Assert.False(tutorials.IsShown);

        // Passed: a later stunt does not bring it back.
        player.FinishJump();
        // The first jump was finished just before, so this is a new stunt, and the stored key is
        // what keeps the panel away.
        player.StartStunt();
        g.Frames(15);
        Assert.False(tutorials.tutorialStarted);
        Assert.False(tutorials.IsShown);
    }

    [Fact]
    public void The_end_of_a_jump_hides_the_panel_once_the_tutorial_has_been_shown()
    {
        using var g = RacingWithNeedlePassed();
        var tutorials = Tutorials.Current!;
        var player = GameController.Instance!.PlayerCar!.carCurveMove!;
        player.StartStunt();
        g.Seconds(0.5);
        Assert.True(tutorials.IsShown);

        player.FinishJump();
        g.Seconds(0.5);
        Assert.False(tutorials.IsShown);
        // Hiding the panel is not passing: the key is written only after the full hold that
        // follows.
        Assert.False(g.Host.Store.HasKey("TutorialHoldToJump"));
        // Shown in this run: a 1 s hold later on still passes it.
        Hold(g, OneSecondHold);
        Assert.True(g.Host.Store.HasKey("TutorialHoldToJump"));
        Release(g);

        // Once a car is caught, the end of a jump hides the panel but leaves the names off.
        var names = Object.FindFirstObjectByType<EnableDisableNames>()!;
        StateManager.Instance!.ActualGameState = GameState.CrashingCar;
        // Both calls run without a frame between them, so the names are checked right after the
        // jump's end has been handled.
        player.StartStunt();
        player.FinishJump();
        Assert.All(names.texts, t => Assert.False(t.Enabled));
    }

    [Fact]
    public void Autoplay_holds_through_the_first_stunt_and_passes_it()
    {
        using var g = RacingWithNeedlePassed();
        var driver = new AutoplayDriver(g.Host, AutoplayStyle.Perfect);
        GameController.Instance!.PlayerCar!.carCurveMove!.StartStunt();
        // At most 90 frames, 1.5 s at 60 a second, which leaves about half a second beyond the 1 s
        // hold for the panel to appear and the driver to react.
        for (int i = 0; i < 90 && !g.Host.Store.HasKey("TutorialHoldToJump"); i++)
        {
            // The driver sets its input before the frame that is to read it, so the order inside
            // the loop matters.
            driver.BeforeFrame();
            g.Frames(1);
        }
        driver.Release();
        Assert.True(g.Host.Store.HasKey("TutorialHoldToJump"));
    }
}

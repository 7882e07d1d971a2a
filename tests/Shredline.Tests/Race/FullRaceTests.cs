/*
 * Plays whole races on the virtual clock, without waiting in real time, and checks their timing,
 * outcomes and repeatability. Some tests step the frames themselves and call the driver's
 * BeforeFrame ahead of each one; others hand the whole run to RaceRunner and read its record of
 * races. Loops that wait for a state also carry a time limit, and the assertions after them tell
 * success from running out of time. The set-up tests at the end build a bare scene by hand and
 * leave out the tiles or the car templates.
 */
using Shredline.Engine.Storage;
using Shredline.Game.Hosting;
using Shredline.Game.Shredder;
using Shredline.Game.Track;
using Shredline.Tests.Game;

namespace Shredline.Tests.Race;

public class FullRaceTests
{
    [Fact]
    public void A_race_on_the_virtual_clock_starts_on_time_ends_in_a_catch_and_scores_7_s_later()
    {
        using var g = new GameFixture(seedStore: GameFixture.TutorialsPassed);
        var driver = new AutoplayDriver(g.Host, AutoplayStyle.Perfect);
        // The driver must act before the frame is run, so that its input is seen in that same
        // frame.
        void Frame()
        {
            driver.BeforeFrame();
            g.Frames(1);
        }
        // The controllers' Instance properties are read next and need the scene to be up.
        for (int i = 0; i < 5; i++) Frame();
        var gc = GameController.Instance!;
        var states = StateManager.Instance!;
        var shredder = ShredderController.Instance!;
        double? carsStarted = null;
        // Subscribed before the tap, so the start of the cars cannot be missed.
        gc.CarsStarted.AddListener(() => carsStarted = g.Host.Clock.GameTime);

        double tap = g.Host.Clock.GameTime;
        gc.StartGameplay();
        Assert.Equal(GameState.Race, states.ActualGameState);
        Assert.Equal(CarController.StartDistance, gc.PlayerCar!.carCurveMove!.Distance, 3);

        while (g.Host.Clock.GameTime < tap + 0.99) Frame();
        // Almost a second after the tap the shredder has still not left its place at z = 0.
        Assert.Equal(0f, shredder.Transform.Position.Z, 3);
        while (states.ActualGameState == GameState.Race && g.Host.Clock.GameTime < tap + 60) Frame();
        double caught = g.Host.Clock.GameTime;
        Assert.Equal(GameState.CrashingCar, states.ActualGameState);
        // Compared after rounding to one decimal, so about 3.05 to 3.15 s passes.
        Assert.Equal(3.13, carsStarted!.Value - tap, 1);
        Assert.InRange(caught - tap, 10, 60);
        Assert.Equal(CarType.Enemy, shredder.caughtCar);
        // The catch does not end the gameplay yet; the flag drops with the change to the scores,
        // checked below.
        Assert.True(GameController.isInGameplay);

        while (states.ActualGameState != GameState.Scores && g.Host.Clock.GameTime < caught + 10) Frame();
        Assert.Equal(GameState.Scores, states.ActualGameState);
        Assert.Equal(ShredderController.FinishDelay, g.Host.Clock.GameTime - caught, 1);
        Assert.False(GameController.isInGameplay);
        Assert.Equal(1, GameController.CurrentEnemyNumber);
        // The caught opponent rides in the shredder's mouth; the camera follows the winner.
        Assert.Same(shredder.destroyingCarContainer!.Transform, gc.EnemyCar!.Transform.Parent);
        Assert.Same(gc.PlayerCar.Transform, Shredline.Game.Camera.CameraFollow.Instance!.targetToFollow);
    }

    /// <summary>
    /// What each way of playing comes to against opponent n (opponents beaten, no snapshot of upgrades),
    /// with the player's engine upgraded by the given levels.
    /// </summary>
    [Theory]
    [InlineData(AutoplayStyle.Perfect, 0, 0, true)]
    [InlineData(AutoplayStyle.Good, 0, 0, true)]   // good shifting beats the weakest opponent ...
    [InlineData(AutoplayStyle.Good, 2, 3, true)]   // ... and, with three engine levels, one it loses to without (below)
    [InlineData(AutoplayStyle.Early, 0, 0, false)]
    [InlineData(AutoplayStyle.Early, 0, 8, true)]  // upgrades make up for sloppy shifting, slowly
    [InlineData(AutoplayStyle.Late, 0, 0, false)]
    [InlineData(AutoplayStyle.None, 0, 0, false)]
    [InlineData(AutoplayStyle.Perfect, 2, 0, true)]  // an opponent two steps stronger than the player
    [InlineData(AutoplayStyle.Good, 2, 0, false)]
    [InlineData(AutoplayStyle.Perfect, 7, 0, true)]  // three steps stronger: within reach of perfect shifting
    public void Autoplay_styles_come_to_the_promised_outcomes(AutoplayStyle style, int opponent, int engineUpgrades, bool playerWins)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("CurrentEnemyCarIndex", opponent);
        // Marks this opponent as already checked, so no snapshot of the player's upgrades is taken
        // and the engine levels below do not strengthen the opponent.
        store.SetInt("LastEnemyCarIndex", opponent);
        // Levels count from 1, so three upgrades are stored as level 4.
        store.SetInt("EngineLevel", 1 + engineUpgrades);
        store.SetInt("TapToMoveNedle", 1); // an ordinary race, past the first one's needle tutorial
        var run = RaceRunner.Run(new GameSessionOptions { Store = store }, style, 1);
        Assert.True(run.Succeeded, run.Error);
        var r = Assert.Single(run.Races);
        Assert.Equal(playerWins, r.PlayerWon);
        Assert.InRange(r.Seconds, 10, 60);
        // A win moves on to the next opponent; a loss leaves the count as it was.
        Assert.Equal(playerWins ? opponent + 1 : opponent, r.OpponentsBeaten);
        if (style == AutoplayStyle.None) Assert.Empty(r.Shifts);
        else Assert.All(r.Shifts, s => Assert.Equal(style.ToString(), s));
        // A run without any taps still gets a start grade, VeryEarly, although its list of shifts
        // is empty.
        Assert.Equal(style == AutoplayStyle.None ? "VeryEarly" : style.ToString(), r.StartGrade);
    }

    [Fact]
    public void The_same_seed_gives_the_same_lines_race_after_race()
    {
        // Being static, the helper can capture nothing from the test, so two calls with the same
        // seed start from equal arguments.
        static RaceRun Run(ulong seed)
        {
            var run = RaceRunner.Run(new GameSessionOptions { InMemoryStore = true, Seed = seed }, AutoplayStyle.Perfect, 3);
            Assert.True(run.Succeeded, run.Error);
            return run;
        }
        var first = Run(7).Races;
        // Compares the JSON lines of two separate runs, so a difference in any recorded value
        // shows up.
        Assert.Equal(first.Select(r => r.ToJson()), Run(7).Races.Select(r => r.ToJson()));
        Assert.Equal(new[] { 1, 2, 3 }, first.Select(r => r.Race));
        // The store carries over: every win brings the next opponent.
        Assert.Equal(first.Count(r => r.PlayerWon), first[^1].OpponentsBeaten);
    }

    [Fact]
    public void Left_alone_the_driver_taps_to_play_a_second_after_the_start_screen_is_up()
    {
        using var g = new GameFixture();
        var driver = new AutoplayDriver(g.Host, AutoplayStyle.Perfect) { AutoStart = true };
        double tapAt = -1;
        while (g.Host.Clock.GameTime < 3 && tapAt < 0)
        {
            driver.BeforeFrame();
            // Read between the driver's action and the frame, so the time noted is that of the
            // tap, before the clock moves on. The -1 stands for no tap yet and fails the range
            // check if none comes.
            if (GameController.isInGameplay) tapAt = g.Host.Clock.GameTime;
            g.Frames(1);
        }
        Assert.InRange(tapAt, 1.0, 1.2);
        Assert.Equal(GameState.Race, StateManager.Instance!.ActualGameState);
    }

    [Fact]
    public void Tapping_on_every_frame_is_held_to_one_accepted_tap_per_half_second()
    {
        using var g = new GameFixture(seedStore: GameFixture.TutorialsPassed);
        g.Frames(5);
        GameController.Instance!.StartGameplay();
        var car = GameController.Instance.PlayerCar!;
        var accepted = new List<float>();
        float last = car.timeOfLastClick;
        bool down = false;
        while (StateManager.Instance!.ActualGameState == GameState.Race && g.Host.Clock.GameTime < 120)
        {
            // Alternates between pressed and released, because a held pointer would be one single
            // tap. That makes a new press on every second frame.
            down = !down;
            g.Host.Input.ForcedPrimary = down;
            g.Frames(1);
            // The time changes only when a tap is accepted, so the list holds the accepted taps
            // and leaves out the rejected ones.
            if (car.timeOfLastClick != last) accepted.Add(last = car.timeOfLastClick);
        }
        g.Host.Input.ForcedPrimary = null;
        Assert.NotEqual(GameState.Race, StateManager.Instance.ActualGameState);
        // Without several accepted taps the loop below would have no gaps to check and would pass
        // for nothing.
        Assert.True(accepted.Count > 4);
        for (int i = 1; i < accepted.Count; i++) Assert.True(accepted[i] - accepted[i - 1] > car.delta);
    }
}

/// <summary>
/// Sets up scenes that lack something a race needs and checks that the run fails with a message,
/// not an exception.
/// </summary>
public class RaceSetUpTests
{
    /// <summary>The bones of a game scene: state, race controller, streamer, loader, two cars and the shredder.</summary>
    private static void Build(bool withTiles, bool withTemplates)
    {
        RaceScene.States();
        var gc = new GameObject("GameController").AddComponent<GameController>();
        var streamer = new GameObject("TilesManager");
        streamer.AddComponent<TilesManager>();
        if (withTiles) Shredline.Game.Content.TileSet.Build(streamer.Transform, new[] { 0, 1, 2 });
        // The templates hang under an inactive parent, which keeps them from taking part in the
        // scene as live cars.
        if (withTemplates) gc.carsOrder.carsOrder = Shredline.Game.Content.CarTemplates.BuildTemplates(Inactive("Templates").Transform);
        var loader = new GameObject("CarsLoader").AddComponent<CarsLoader>();
        var garage = new GameObject("Garage").AddComponent<Garage>();
        loader.playerCar = Slot("Car", garage.Transform);
        loader.enemyCar = Slot("EnemyCar", null);
        // Comes last because the shredder is given the curve followers of both cars, which Slot
        // creates.
        RaceScene.Shredder(loader.playerCar.carController!.carCurveMove!, loader.enemyCar.carController!.carCurveMove!);
    }

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Wires a car slot by hand. The wheels' aim gets a follower on an object of its own, apart
    /// from the one that moves the car.
    /// </summary>
    private static CarElementsManager Slot(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        var car = go.AddComponent<CarController>();
        var slot = go.AddComponent<CarElementsManager>();
        slot.carController = car;
        slot.carParent = go.Transform;
        car.carCurveMove = go.AddComponent<CurveMove>();
        car.wheelsCurveMove = new GameObject(name + "WheelsAim").AddComponent<CurveMove>();
        return slot;
    }

    [Theory]
    [InlineData(false, true, "the track has no tiles", "The track has no tiles")]
    [InlineData(true, false, "there are no car templates", "There are no car templates")]
    public void A_scene_without_tiles_or_car_templates_stops_the_set_up_with_a_clear_line_and_no_exception(
        bool tiles, bool templates, string error, string logLine)
    {
        // Starts before the scene is built, so lines logged during the set-up are caught as well.
        using var log = Log.Capture();
        using var s = new RaceScene(() => Build(tiles, templates));
        var run = RaceRunner.Play(s.Host, AutoplayStyle.Perfect, 1);
        Assert.False(run.Succeeded);
        Assert.Contains(error, run.Error);
        Assert.Empty(run.Races);
        Assert.True(log.Contains(logLine, LogLevel.Error));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(" threw "));

        // The scene keeps running without harm, and a tap still opens a race that goes nowhere.
        GameController.Instance!.StartGameplay();
        s.Seconds(5);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(" threw "));
    }
}

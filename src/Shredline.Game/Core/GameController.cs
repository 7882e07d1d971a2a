using Shredline.Game.Economy;
using Shredline.Game.Gearbox;
using Shredline.Game.Hosting;
using Shredline.Game.Services;
using Shredline.Game.Shredder;
using Shredline.Game.Track;
using Shredline.Game.UI;
namespace Shredline.Game.Core;

/// <summary>
/// Turns the start screen into a race and the race into a result: the start timeline, both cars'
/// strengths, the end of the level, and the two counters that drive difficulty.
/// </summary>
public sealed class GameController : Singleton<GameController>
{
    public const string CompletedLevelKey = "CompletedLevel";

    /// <summary>A race is running (from the play tap until its end).</summary>
    public static bool isInGameplay
    {
        get => GameSession.Current.isInGameplay;
        set => GameSession.Current.isInGameplay = value;
    }

    /// <summary>The player's car has passed the after-jump trigger in this race.</summary>
    public static bool carHasJumped
    {
        get => GameSession.Current.carHasJumped;
        set => GameSession.Current.carHasJumped = value;
    }

    /// <summary>Length of the start countdown in seconds.</summary>
    public static float countdownDuration
    {
        get => GameSession.Current.countdownDuration;
        set => GameSession.Current.countdownDuration = value;
    }

    /// <summary>Delay from the play tap to the countdown, and to the cars' start.</summary>
    public const float CountdownDelay = 1f, CarsStartDelay = 3.13f;

    /// <summary>
    /// Game seconds from the cars' start within which the shredder must have caught a car. A race that runs
    /// past it is a fault of the game (no car can be caught), and it ends as a loss rather than for ever.
    /// </summary>
    public const float RaceTimeLimit = 240f;

    public CarsOrder carsOrder = new();
    private int completedLevel = -1;
    private double carsStartedAt = double.NaN;
    private CarController? playerCar;
    private CarController? enemyCar;
    private WheelVehicle? car;
    private Transform? carRB;

    // The timeline's steps as delegates made once, so that scheduling them in a race makes no garbage.
    private readonly Action startCountDown, startCars, endRaceThatNoCarFinished;

    public GameController()
    {
        startCountDown = StartCountDown;
        startCars = StartCars;
        endRaceThatNoCarFinished = EndRaceThatNoCarFinished;
    }

    /// <summary>Raised at the play tap, after the race state is entered.</summary>
    public readonly GameEvent GameplayStarted = new(nameof(GameplayStarted));

    /// <summary>Raised when the cars start (3.13 s after the tap).</summary>
    public readonly GameEvent CarsStarted = new(nameof(CarsStarted));

    /// <summary>Raised by <see cref="EndGameplay"/> after the counters are settled (was it a win).</summary>
    public readonly GameEvent<bool> GameplayEnded = new(nameof(GameplayEnded));

    /// <summary>The race number the player is on: 1 on the very first race, one more after each win.</summary>
    public int CompletedLevel
    {
        get
        {
            if (completedLevel == -1) completedLevel = PrefsX.GetInt(CompletedLevelKey, 1, 1, int.MaxValue);
            return completedLevel;
        }
        set
        {
            Prefs.SetInt(CompletedLevelKey, value);
            completedLevel = value;
        }
    }

    /// <summary>Opponents beaten.</summary>
    public static int CurrentEnemyNumber
    {
        get => PrefsX.GetInt(PrefsKeys.CurrentEnemyCarIndex, 0, 0, int.MaxValue);
        set => PrefsX.SetInt(PrefsKeys.CurrentEnemyCarIndex, value);
    }

    /// <summary>The body of the player's car (the garage's first child), which the distance counter follows.</summary>
    public Transform? CarRB
    {
        get
        {
            if (!carRB.IsAlive()) carRB = Garage.Instance?.CurrentCar;
            return carRB;
        }
    }

    public CarController? PlayerCar => playerCar.IsAlive() ? playerCar : playerCar = FindCar("Car");

    public CarController? EnemyCar => enemyCar.IsAlive() ? enemyCar : enemyCar = FindCar("EnemyCar");

    /// <summary>The active controller on the object with that name; the first or else the second of the scene's two cars.</summary>
    private static CarController? FindCar(string objectName)
    {
        var cars = Object.FindObjectsByType<CarController>();
        if (cars.Count == 0) return null;
        if (cars[0].Name == objectName) return cars[0];
        return cars.Count > 1 ? cars[1] : null;
    }

    /// <summary>Template id, clamped to the list.</summary>
    public GameObject? GetCar(int id)
    {
        var list = carsOrder.carsOrder;
        if (list.Length == 0) return null;
        return list[Math.Clamp(id, 0, list.Length - 1)];
    }

    /// <summary>The opponent of this race: template CompletedLevel modulo the number of templates.</summary>
    public GameObject? GetCurrentLevelEnemyCar()
    {
        int n = carsOrder.carsOrder.Length;
        return n == 0 ? null : GetCar(CompletedLevel % n);
    }

    public static bool IsGameNotStarted() => !isInGameplay;

    public void FindNewWheelVehicle() => car = Object.FindFirstObjectByType<WheelVehicle>();

    protected override void Start()
    {
        isInGameplay = false;
        FindNewWheelVehicle();
    }

    /// <summary>Opens the race; called by the play tap.</summary>
    public void StartGameplay()
    {
        InputController.blockInputForGearsChangesOrBoosts = true;
        isInGameplay = true;
        if (StateManager.Instance is { } sm) sm.ActualGameState = GameState.Race;
        if (!car.IsAlive()) FindNewWheelVehicle();

        VehicleUpgradeSystem.Instance?.SetVehicleForceMultipliers(PlayerCar);
        EnemyCar?.SetVehicleForceMultipliers(CompletedLevel - 1, CompletedLevel - 1, false);

        Object.FindFirstObjectByType<GameplayPanelController>()?.Show();
        // On the very first race the needle tutorial takes over the start: it starts the countdown and the cars.
        bool tutorialPassed = Tutorials.WasFirstTutorialShow;
        if (tutorialPassed) Invoke(startCountDown, CountdownDelay);
        else ShowSwipeAccelerateCarTutorial();
        TotalDistanceManager.Instance?.LoadLastAndBestDistance();
        Tutorials.CountFirstTreeSwipes();
        Object.FindFirstObjectByType<HoldToDriveInfo>(true)?.Show();
        if (tutorialPassed) Invoke(startCars, CarsStartDelay);
        ShredderController.Instance?.StartCar();
        AnalyticsHelper.Instance?.SendLevelStartEvent();
        GameplayStarted.Invoke();
    }

    /// <summary>Hides the tutorial panel and starts the HUD countdown.</summary>
    public void StartCountDown()
    {
        Tutorials.Current?.Hide();
        Object.FindFirstObjectByType<GameplayPanelController>()?.StartCountdown(countdownDuration);
    }

    /// <summary>The first race: the needle tutorial holds the start back.</summary>
    public void ShowSwipeAccelerateCarTutorial() => Tutorials.Current?.ShowTapToMoveNeedleTutorial();

    /// <summary>Starts the cars 3.13 s after this call (the tutorial's way into the race).</summary>
    public void StartCarsAfterDelay() => Invoke(startCars, CarsStartDelay);

    /// <summary>Both cars set off and shift input opens.</summary>
    public void StartCars()
    {
        InputController.blockInputForGearsChangesOrBoosts = false;
        StartPlayerCar();
        StartEnemyCar();
        CarController.CanRPMMeterStart = true;
        // Counted from the cars' start, so a first-race tutorial may take as long as the player needs.
        carsStartedAt = Time.GameTime;
        Invoke(endRaceThatNoCarFinished, RaceTimeLimit);
        CarsStarted.Invoke();
    }

    public void StartPlayerCar() => PlayerCar?.StartCar();

    public void StartEnemyCar() => EnemyCar?.StartCar();

    /// <summary>Closes the level; called by the shredder 7 s after it caught a car.</summary>
    public void EndGameplay(bool wasWin)
    {
        if (isInGameplay) AnalyticsHelper.Instance?.SendLevelEndEvent(wasWin ? LevelResult.Win : LevelResult.Fail);
        if (StateManager.Instance is { } sm) sm.ActualGameState = GameState.Scores;
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = 0.02f;
        if (!isInGameplay) return;
        isInGameplay = false;
        carHasJumped = false;

        var levels = Levels.Instance;
        levels?.IsNextLevelUnlockedAndExist();
        levels?.IsNextLevelExist();
        FinishLevelPanelController.Instance?.ShowAndUpdateScores(wasWin);
        if (Tutorials.Current is { } tutorials)
        {
            tutorials.Hide();
            tutorials.ResetSwipeTutorialCompletion();
        }
        CarController.CanRPMMeterStart = false;
        if (wasWin && CurrentEnemyNumber < int.MaxValue) CurrentEnemyNumber = CurrentEnemyNumber + 1;
        GameplayEnded.Invoke(wasWin);
        // The race is settled (counters, record, coins): it goes to disk now, not at the next reload.
        GameHost.Current?.AutoSave.SaveNow();
    }

    /// <summary>The race's time limit passed: a race still running then ends as a loss.</summary>
    private void EndRaceThatNoCarFinished()
    {
        // A timer left from an earlier start of the cars does not cut a later race short.
        if (!isInGameplay || StateManager.Instance?.ActualGameState != GameState.Race
            || !(Time.GameTime - carsStartedAt >= RaceTimeLimit - 0.05)) return;
        Log.Error($"Race {CompletedLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)}: no car was caught within {RaceTimeLimit.ToString(System.Globalization.CultureInfo.InvariantCulture)} s; the race ends as a loss.");
        EndGameplay(false);
    }

    /// <summary>Reloads the game scene (at the end of the frame).</summary>
    public void ReloadLevel() => ReloadGameScene();

    public void ReloadGameNow(int level)
    {
        Levels.CurrentLevel = level;
        ReloadGameScene();
    }

    public void VehicleStopped() => Tutorials.Current?.ResetSwipeTutorialCompletion();

    /// <summary>Asks for a reload of the game scene (build index 0), replacing all loaded scenes at the end of the frame.</summary>
    public static void ReloadGameScene() => GameHost.Current?.Scenes.LoadScene(0);

    protected override void Update()
    {
        (MainUIController.Instance?.chooseCarPanelController as ChooseCarPanelController)?.CheckIfCarIsAvailable();
        if (TotalDistanceManager.Instance is { } tdm && CarRB is { } rb) tdm.GetCurrentTotalDistance(rb);
    }
}

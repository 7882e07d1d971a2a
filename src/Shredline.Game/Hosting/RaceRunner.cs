using System.Text;
using System.Text.Json;
using Shredline.CarSpeedData;
using Shredline.Game.Core;
using Shredline.Game.Economy;
using Shredline.Game.Services;
using Shredline.Game.Shredder;
using Shredline.Game.Stunts;
using Shredline.Game.Track;
using Shredline.Game.UI;

namespace Shredline.Game.Hosting;

/// <summary>What one autoplayed race came to.</summary>
/// <param name="Race">Number of the race in the run, from 1.</param>
/// <param name="Map">The map it was driven on.</param>
/// <param name="Winner">"player" when the opponent was caught, else "opponent".</param>
/// <param name="Seconds">Game seconds from the play tap to the catch.</param>
/// <param name="Distance">The level's distance: the player car's z when the shredder caught a car, truncated.</param>
/// <param name="StartGrade">Grade of the launch revs when the cars started.</param>
/// <param name="Shifts">Grades of the player's shifts, in order.</param>
/// <param name="CompletedLevel">The race number after the race.</param>
/// <param name="OpponentsBeaten">Opponents beaten after the race.</param>
/// <param name="Reward">Coins the race paid.</param>
/// <param name="Coins">The wallet's balance after the race.</param>
/// <param name="Jumps">Jumps of the player's car.</param>
/// <param name="Landings">How each of its jumps ended: "Normal", "Good", "Perfect" or "Crash".</param>
/// <param name="StuntPoints">The level's stunt total.</param>
public sealed record RaceResult(
    int Race,
    string Map,
    string Winner,
    double Seconds,
    int Distance,
    string StartGrade,
    IReadOnlyList<string> Shifts,
    int CompletedLevel,
    int OpponentsBeaten,
    int Reward = 0,
    int Coins = 0,
    int Jumps = 0,
    IReadOnlyList<string>? Landings = null,
    int StuntPoints = 0)
{
    /// <summary>Upgrades bought on the start screen before this race, in order.</summary>
    public IReadOnlyList<string> Bought { get; init; } = [];

    /// <summary>Engine, Boost and BonusCoins levels at the play tap.</summary>
    public int EngineLevel { get; init; } = 1;
    public int BoostLevel { get; init; } = 1;
    public int BonusCoinsLevel { get; init; } = 1;

    /// <summary>Coins in the wallet at the play tap, after the buying.</summary>
    public int CoinsAtStart { get; init; }

    /// <summary>Gear changes the opponent made before the catch.</summary>
    public int OpponentShifts { get; init; }

    /// <summary>Index of the highest unlocked map after the race (0: only the first).</summary>
    public int HighestUnlockedMap { get; init; }

    /// <summary>Seconds from the cars' start to each of the player's shifts.</summary>
    public IReadOnlyList<double> ShiftTimes { get; init; } = [];

    /// <summary>Gear changes made by the car that won.</summary>
    public int WinnerShifts => PlayerWon ? Shifts.Count : OpponentShifts;

    public bool PlayerWon => Winner == RaceRunner.PlayerWinner;

    /// <summary>One JSON object on one line.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("race", Race);
            w.WriteString("map", Map);
            w.WriteString("winner", Winner);
            w.WriteNumber("seconds", Math.Round(Seconds, 2));
            w.WriteNumber("distance", Distance);
            w.WriteString("startGrade", StartGrade);
            WriteStrings(w, "shifts", Shifts);
            w.WriteNumber("completedLevel", CompletedLevel);
            w.WriteNumber("opponentsBeaten", OpponentsBeaten);
            w.WriteNumber("reward", Reward);
            w.WriteNumber("coins", Coins);
            w.WriteNumber("jumps", Jumps);
            WriteStrings(w, "landings", Landings ?? Array.Empty<string>());
            w.WriteNumber("stuntPoints", StuntPoints);
            w.WriteNumber("opponentShifts", OpponentShifts);
            WriteStrings(w, "bought", Bought);
            w.WriteNumber("engineLevel", EngineLevel);
            w.WriteNumber("boostLevel", BoostLevel);
            w.WriteNumber("bonusCoinsLevel", BonusCoinsLevel);
            w.WriteNumber("coinsAtStart", CoinsAtStart);
            w.WriteNumber("highestUnlockedMap", HighestUnlockedMap);
            w.WriteStartArray("shiftTimes");
            foreach (var t in ShiftTimes) w.WriteNumberValue(Math.Round(t, 2));
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteStrings(Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    public override string ToString() => ToJson();
}

/// <summary>The races played by one run, and why it stopped early if it did.</summary>
public sealed record RaceRun(IReadOnlyList<RaceResult> Races, string? Error)
{
    public bool Succeeded => Error is null;
}

/// <summary>
/// Plays races in a row in one process on the headless host, the player's side driven by an
/// <see cref="AutoplayDriver"/>: buy upgrades on the start screen by its policy, tap to play, race to
/// the catch, wait for the scores, then leave the results card through its button, which pays the
/// race and reloads the game scene. Progress carries over from race to race in the store, so every
/// race brings the next opponent after a win. The same seed and starting store give the same results.
/// </summary>
public static class RaceRunner
{
    public const string PlayerWinner = "player", OpponentWinner = "opponent";

    /// <summary>A race that has not ended after this many game seconds counts as stuck (the game ends its own races at its time limit).</summary>
    public const double MaxRaceSeconds = GameController.RaceTimeLimit + 60;

    /// <summary>Longest wait for the start screen after a load.</summary>
    public const double MaxLoadSeconds = 10;

    /// <summary>Seconds a person takes to read the results card before tapping its button.</summary>
    public const float ResultsReadSeconds = 1.5f;

    /// <summary>Longest wait for the results card's button to come under the finger, and for the start screen's buying.</summary>
    public const double MaxButtonSeconds = 15;

    /// <summary>
    /// Starts a game with the options, plays the races, leaves the last results card too (so every
    /// race is paid), and flushes the store.
    /// </summary>
    public static RaceRun Run(GameSessionOptions options, AutoplayStyle style, int races, Action<RaceResult>? onRace = null, BuyPolicy buy = BuyPolicy.None)
    {
        using var host = GameSession.Start(options);
        var run = Play(host, style, races, onRace, buy: buy, leaveLastResults: true);
        host.Quit();
        return run;
    }

    /// <summary>
    /// Plays the races on a host whose game scene is loaded; afterFrame, when given, runs after every
    /// frame. The last race's results card stays up unless leaveLastResults.
    /// </summary>
    public static RaceRun Play(GameHost host, AutoplayStyle style, int races, Action<RaceResult>? onRace = null, Action? afterFrame = null,
        BuyPolicy buy = BuyPolicy.None, bool leaveLastResults = false)
    {
        var results = new List<RaceResult>(races);
        var driver = new AutoplayDriver(host, style, buy) { AfterFrame = afterFrame };
        try
        {
            for (int race = 1; race <= races; race++)
            {
                if (!WaitForStartScreen(host, driver))
                    return Fail(results, $"Race {race}: the game scene did not come up within {MaxLoadSeconds} s.");
                string? problem = FindSetUpProblem();
                if (problem is not null) return Fail(results, $"Race {race} cannot be set up: {problem}.");
                int boughtBefore = driver.Purchases.Count;
                if (!Shop(host, driver))
                    return Fail(results, $"Race {race}: the buying on the start screen did not end within {MaxButtonSeconds} s.");

                var result = PlayOne(host, driver, race, out string? error);
                if (result is null) return Fail(results, $"Race {race}: {error}");
                var bought = new string[driver.Purchases.Count - boughtBefore];
                for (int k = 0; k < bought.Length; k++) bought[k] = driver.Purchases[boughtBefore + k].ToString();
                result = result with { Bought = bought };
                results.Add(result);
                onRace?.Invoke(result);

                if (race < races || leaveLastResults)
                {
                    string? stuck = LeaveResults(host, driver);
                    if (stuck is not null) return Fail(results, $"Race {race}: {stuck}");
                }
            }
            return new RaceRun(results, null);
        }
        finally
        {
            driver.Release();
        }
    }

    private static RaceRun Fail(List<RaceResult> results, string error)
    {
        Log.Error(error);
        return new RaceRun(results, error);
    }

    /// <summary>What is missing for a race, or null when the scene can race.</summary>
    public static string? FindSetUpProblem()
    {
        var gc = GameController.Instance;
        if (gc is null) return "there is no race controller";
        if (TilesManager.Instance?.FirstTile is null) return "the track has no tiles";
        var player = gc.PlayerCar;
        var enemy = gc.EnemyCar;
        if (player is null || enemy is null) return "the scene lacks the player's or the opponent's car";
        if (player.CarParameters is null || enemy.CarParameters is null) return "there are no car templates to build the cars from";
        if (player.carSpeedData is null || enemy.carSpeedData is null) return "the cars have no gearbox tuning";
        if (ShredderController.Instance is null) return "there is no shredder";
        return null;
    }

    private static void Step(GameHost host, AutoplayDriver driver)
    {
        driver.BeforeFrame();
        host.Frame(HeadlessRunner.FrameSeconds);
        driver.AfterFrame?.Invoke();
    }

    /// <summary>Runs frames until the start screen is up: every component started and the map loaded.</summary>
    private static bool WaitForStartScreen(GameHost host, AutoplayDriver driver)
    {
        double until = host.Clock.GameTime + MaxLoadSeconds;
        for (int frames = 0; host.Clock.GameTime < until; frames++)
        {
            bool loading = Loading.Instance?.content is { } screen && screen.ActiveSelf;
            if (frames >= 2 && !loading && !host.Scenes.IsReloadPending && !AdOverlay.IsAdOnScreen
                && StateManager.Instance?.ActualGameState == GameState.StartOfGame && GameController.Instance is not null)
                return true;
            Step(host, driver);
        }
        return false;
    }

    /// <summary>Runs frames while the driver taps the upgrade buttons it wants; false when that does not end.</summary>
    private static bool Shop(GameHost host, AutoplayDriver driver)
    {
        double until = host.Clock.GameTime + MaxButtonSeconds;
        while (driver.IsShopping && host.Clock.GameTime < until) Step(host, driver);
        // The last tap's release and the finger's return.
        for (int k = 0; k < 3; k++) Step(host, driver);
        return !driver.IsShopping;
    }

    private static RaceResult? PlayOne(GameHost host, AutoplayDriver driver, int race, out string? error)
    {
        error = null;
        var gc = GameController.Instance!;
        var states = StateManager.Instance!;
        var data = gc.PlayerCar!.carSpeedData!;
        var upgrades = VehicleUpgradeSystem.Instance;
        int engine = upgrades?.EngineLevel ?? 1, boost = upgrades?.BoostLevel ?? 1, bonusCoins = upgrades?.BonusCoinsLevel ?? 1;
        int coinsAtStart = CoinsManager.Instance?.TotalCoins ?? 0;

        // Grades are kept as they come and named after the race, so the runner adds nothing to a race frame.
        var shifts = new List<AccelerationState>(16);
        var shiftTimes = new List<double>(16);
        AccelerationState? startGrade = null;
        double startedAt = 0;
        Action<AccelerationState> onShift = g =>
        {
            shifts.Add(g);
            shiftTimes.Add(host.Clock.GameTime - startedAt);
        };
        Action onCarsStarted = () =>
        {
            startGrade = data._playerAccelerationState;
            startedAt = host.Clock.GameTime;
        };
        data.ShowShiftPopup.AddListener(onShift);
        gc.CarsStarted.AddListener(onCarsStarted);
        int jumps = 0;
        var landings = new List<(bool Crash, CurveMove.StuntFinishResult Grade)>(4);
        var follower = gc.PlayerCar!.carCurveMove;
        Action<RampType> onJump = _ => jumps++;
        Action<bool, CurveMove.StuntFinishResult, int> onLanding = (crash, grade, _) => landings.Add((crash, grade));
        follower?.JumpStarted.AddListener(onJump);
        follower?.JumpFinished.AddListener(onLanding);
        try
        {
            AutoplayDriver.TapToPlay();
            if (!GameController.isInGameplay)
            {
                error = "the play tap did not start the race.";
                return null;
            }
            double tapTime = host.Clock.GameTime;
            double deadline = tapTime + MaxRaceSeconds;
            while (states.ActualGameState == GameState.Race && host.Clock.GameTime < deadline) Step(host, driver);
            if (states.ActualGameState == GameState.Race)
            {
                error = $"no car was caught within {MaxRaceSeconds} s.";
                return null;
            }
            double seconds = host.Clock.GameTime - tapTime;
            bool playerWon = ShredderController.Instance?.caughtCar == CarType.Enemy;
            // The gear indices hold until the scores reset them; the race starts in index 1.
            int opponentShifts = Math.Max(0, CarSpeedData.CarSpeedData.EnemyCurrentGearIndex - 1);

            double scoresDeadline = host.Clock.GameTime + ShredderController.FinishDelay + 5;
            while (states.ActualGameState != GameState.Scores && host.Clock.GameTime < scoresDeadline) Step(host, driver);
            if (states.ActualGameState != GameState.Scores)
            {
                error = "the level did not end after the catch.";
                return null;
            }

            var playerCar = gc.PlayerCar;
            // The race's distance, counted up to the catch (the cars drive on while the shredding plays).
            int distance = TotalDistanceManager.Instance is { } counter ? counter.TotalDistance
                : playerCar is null ? 0 : (int)playerCar.Transform.Position.Z;
            string map = Levels.Instance?.CurrentLevelName ?? "";
            int reward = FinishLevelPanelController.Instance?.PaidReward ?? 0;
            int coins = CoinsManager.Instance?.TotalCoins ?? 0;
            int stuntPoints = StuntController.Instance?.TotalPointsForAllForAllStunts ?? 0;
            return new RaceResult(race, map, playerWon ? PlayerWinner : OpponentWinner, seconds, distance, startGrade?.ToString() ?? "",
                shifts.ConvertAll(g => g.ToString()), gc.CompletedLevel, GameController.CurrentEnemyNumber, reward, coins, jumps,
                landings.ConvertAll(l => l.Crash ? "Crash" : l.Grade.ToString()), stuntPoints)
            {
                EngineLevel = engine,
                BoostLevel = boost,
                BonusCoinsLevel = bonusCoins,
                CoinsAtStart = coinsAtStart,
                OpponentShifts = opponentShifts,
                HighestUnlockedMap = Prefs.GetInt(PrefsKeys.HighestUnlockedLevel, 0),
                ShiftTimes = shiftTimes,
            };
        }
        finally
        {
            data.ShowShiftPopup.RemoveListener(onShift);
            gc.CarsStarted.RemoveListener(onCarsStarted);
            follower?.JumpStarted.RemoveListener(onJump);
            follower?.JumpFinished.RemoveListener(onLanding);
        }
    }

    /// <summary>
    /// Every exit of the results reloads the game scene; here the player reads the card, then leaves
    /// it as a player would, tapping its buttons: through the next-level view when a new map is
    /// offered, with the normal reward otherwise (never the video). A scene without a results card
    /// reloads straight away. Returns what went wrong, or null.
    /// </summary>
    private static string? LeaveResults(GameHost host, AutoplayDriver driver)
    {
        if (FinishLevelPanelController.Instance is not { IsShown: true })
        {
            if (Levels.Instance is { } levels) levels.ReloadLevel();
            else GameController.ReloadGameScene();
            Step(host, driver);
            return null;
        }
        double readUntil = host.Clock.GameTime + ResultsReadSeconds;
        while (host.Clock.GameTime < readUntil) Step(host, driver);
        double until = host.Clock.GameTime + MaxButtonSeconds;
        while (FinishLevelPanelController.Instance is { IsShown: true } && !host.Scenes.IsReloadPending && host.Clock.GameTime < until)
        {
            driver.TapResultsButton();
            Step(host, driver);
        }
        if (!host.Scenes.IsReloadPending && FinishLevelPanelController.Instance is { IsShown: true })
            return $"the results card's buttons did not take a tap within {MaxButtonSeconds} s.";
        Step(host, driver);
        return null;
    }
}

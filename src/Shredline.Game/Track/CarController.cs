using Shredline.CarSpeedData;
using Shredline.Engine.Splines;
using Shredline.Game.Core;
using Shredline.Game.Economy;
using Shredline.Game.Gearbox;
using Shredline.Game.Hosting;
using Shredline.Game.Stunts;

namespace Shredline.Game.Track;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

/// <summary>
/// Drives one racing car: its speed comes from the shared gear model every frame, its two curve
/// followers (the car and its wheels' aim point) ride the tiles at that speed, and its strength for
/// the race is fixed at the play tap. The player's car turns taps into shift requests.
/// </summary>
public sealed class CarController : Component
{
    /// <summary>The rev meter follows the player's speed.</summary>
    public static bool CanRPMMeterStart
    {
        get => GameSession.Current.CanRPMMeterStart;
        set => GameSession.Current.CanRPMMeterStart = value;
    }

    /// <summary>Where a car stands on the first tile before the start.</summary>
    public const float StartDistance = 9f;

    /// <summary>The opponent's strength offset by the number of opponents beaten, modulo 20.</summary>
    public static readonly int[] DefaultEnemyProgress = { -2, -2, 0, -2, 0, -2, 0, 0, -2, 0, -2, 0, 0, -2, 0, -2, 0, 0, -2, 0 };

    public bool isItPlayer;
    public CarSpeedData? carSpeedData;
    public bool isControlledByCPU;
    public float baseCarAcceleration = 0.2f;
    public float wheelsTargetOffset = 20f;
    public CurveMove? carCurveMove;
    public CurveMove? wheelsCurveMove;
    public Spline? currentCurve;
    private CarParameters? carParameters;
    public Tile? currentTile;
    public bool carStarted;
    public float currentSpeed;
    public float timeOfLastClick;

    /// <summary>Least time in seconds between two accepted taps.</summary>
    public float delta = 0.5f;

    public int[] enemyProgress0 = (int[])DefaultEnemyProgress.Clone();

    // ---- boost state ----

    /// <summary>The screen is held (the player's car); speeds up a stunt in the air.</summary>
    public bool isBoosting;

    /// <summary>Cleared on every press.</summary>
    public bool waitingToStartBoosting;

    /// <summary>The boost reserve, 0 to 1, shown by the nitro bar. No rule of the race drains it: the bar stays full.</summary>
    public float boost = 1f;

    /// <summary>Grade of the car's last landing.</summary>
    public CurveMove.StuntFinishResult stuntFinishResult;

    /// <summary>Turns of the last good or perfect landing.</summary>
    public float specialBoost;

    // Tuning a drain and refill rule of the reserve would use; no rule of the race reads them yet.
    public float boostTime = 4f;
    public float boostRegenerationTime = 10f;
    public float boostSpeed = 10f;
    public float specialBoostSpeed = 15f;
    public float slowDownSpeed = 10f;

    private Action<float>? onCarPathCompleted;
    private Action<float>? onWheelsPathCompleted;
    private GameStateListener stateChanges;

    /// <summary>The first active body under the car.</summary>
    public CarParameters? CarParameters
    {
        get
        {
            if (!carParameters.IsAlive() || !carParameters.GameObject.ActiveInHierarchy)
                carParameters = GetComponentInChildren<CarParameters>();
            return carParameters;
        }
    }

    protected override void Awake()
    {
        if (carCurveMove.IsAlive()) carCurveMove.speed = 0f;
        if (wheelsCurveMove.IsAlive()) wheelsCurveMove.speed = 0f;
        isItPlayer = Name == "Car";
        onCarPathCompleted = SetNewPathForCar;
        onWheelsPathCompleted = SetNewPathForWheels;
        carCurveMove?.PathCompleted.AddListener(onCarPathCompleted);
        wheelsCurveMove?.PathCompleted.AddListener(onWheelsPathCompleted);
    }

    protected override void Start()
    {
        currentTile = TilesManager.Instance?.FirstTile;
        if (currentTile is null)
        {
            Log.Error($"Car '{Name}' has no tile to stand on: the track is empty.");
        }
        else
        {
            currentCurve = currentTile.curve;
            if (carCurveMove.IsAlive())
            {
                if (carCurveMove.cursor is not null && carCurveMove.curve == currentCurve) carCurveMove.cursor.Distance = StartDistance;
                else if (currentCurve.IsAlive()) carCurveMove.SetCurve(currentCurve, StartDistance);
            }
        }
        if (isItPlayer && Speedmeter.Instance is { } meter) meter.playerCarController = this;
        stateChanges.Listen(ResetCarGears);
        CarParameters?.StopStuntFailParticles();
    }

    protected override void OnDestroy()
    {
        if (onCarPathCompleted is not null) carCurveMove?.PathCompleted.RemoveListener(onCarPathCompleted);
        if (onWheelsPathCompleted is not null) wheelsCurveMove?.PathCompleted.RemoveListener(onWheelsPathCompleted);
        stateChanges.Stop();
    }

    /// <summary>The car sets off: its wheels' aim point jumps ahead, and a tap made before now leaves no shift request.</summary>
    public void StartCar()
    {
        carStarted = true;
        if (wheelsCurveMove.IsAlive() && carCurveMove.IsAlive())
        {
            if (wheelsCurveMove.cursor is null && currentCurve.IsAlive()) wheelsCurveMove.SetCurve(currentCurve, 0f);
            if (wheelsCurveMove.cursor is not null) wheelsCurveMove.cursor.Distance = carCurveMove.Distance + wheelsTargetOffset;
        }
        if (isItPlayer) CarSpeedData.IsGearChanged = false;
    }

    /// <summary>How fast a car that got away slows down once the results are up, in units per second squared.</summary>
    public const float StopDeceleration = 12f;

    private static GameState CurrentState => StateManager.Instance?.ActualGameState ?? GameState.StartOfGame;

    protected override void Update()
    {
        var state = CurrentState;
        if (carStarted && state == GameState.Scores)
        {
            // Behind the results the race is over: the car that got away rolls to a stop on the road.
            currentSpeed = MathF.Max(0f, currentSpeed - StopDeceleration * Time.DeltaTime);
        }
        else if (carStarted && state != GameState.CrashingCar && carSpeedData is not null)
        {
            var gears = GearStateManager.Instance;
            if (gears is not null && gears.ActualGameState == GearState.Gear0) gears.ActualGameState = GearState.Gear1;
            carSpeedData.ChangeGearDependingOnSpeed(ref currentSpeed, isItPlayer, baseCarAcceleration, (int)state);
            if (isItPlayer && CanRPMMeterStart) Speedmeter.Instance?.UpdateRPMMeter(currentSpeed);
        }

        if (isItPlayer && Input.PrimaryPressed && AcceptTap(Time.GameTime))
        {
            if (state == GameState.Race && CarSpeedData.IsCurrentSpeedIsBiggerThenGearChangeSpeed) CarSpeedData.IsGearChanged = true;
        }
    }

    /// <summary>
    /// The tap filter: a tap is accepted only when more than <see cref="delta"/> seconds have passed
    /// since the last accepted one. A rejected tap cancels a shift request not yet carried out.
    /// </summary>
    public bool AcceptTap(float now)
    {
        if (now > timeOfLastClick + delta)
        {
            timeOfLastClick = now;
            return true;
        }
        CarSpeedData.IsGearChanged = false;
        return false;
    }

    protected override void FixedUpdate()
    {
        if (isBoosting && carCurveMove.IsAlive() && carCurveMove.isMakingStunt) carCurveMove.SpeedUpStunt();
        if (carStarted && CurrentState != GameState.CrashingCar)
        {
            if (carCurveMove.IsAlive()) carCurveMove.speed = currentSpeed;
            if (wheelsCurveMove.IsAlive()) wheelsCurveMove.speed = currentSpeed;
        }
    }

    /// <summary>
    /// Fixes the car's strength for the race. The player's comes from the upgrade levels passed in; the
    /// opponent's from the number of opponents beaten and a snapshot of the player's upgrades, taken
    /// anew every fourth opponent (the multipliers passed take no part).
    /// </summary>
    public void SetVehicleForceMultipliers(float engineMultiplier, float boostMultiplier, bool addBetterCarParameters)
    {
        if (isItPlayer)
        {
            baseCarAcceleration = 0.2f + 0.05f * (engineMultiplier + boostMultiplier);
            return;
        }
        // A damaged store could hold a negative count; it counts as none beaten.
        int n = Math.Max(0, GameController.CurrentEnemyNumber);
        int last = PrefsX.GetInt(PrefsKeys.LastEnemyCarIndex, 0, 0, int.MaxValue);
        if (IsReadyToSavePlayerUpgradesLevels(n, last))
        {
            var upgrades = VehicleUpgradeSystem.Instance;
            int engine = upgrades?.EngineLevel ?? VehicleUpgradeSystem.ReadLevel(VehicleUpgradeSystem.EngineLevelKey);
            int boost = upgrades?.BoostLevel ?? VehicleUpgradeSystem.ReadLevel(VehicleUpgradeSystem.BoostLevelKey);
            PrefsX.SetVector3(PrefsKeys.LastPlayerUpgradeValues, new Vector3(engine - 1, boost - 1, 0f));
        }
        PrefsX.SetInt(PrefsKeys.LastEnemyCarIndex, n);
        baseCarAcceleration = EnemyCarAcceleration(n, PrefsX.GetVector3(PrefsKeys.LastPlayerUpgradeValues, Vector3.Zero, 0f, PrefsX.MaxUpgradeLevel - 1), enemyProgress0);
    }

    /// <summary>The opponent's acceleration for opponent number n (opponents beaten) and a snapshot u of the player's levels.</summary>
    public static float EnemyCarAcceleration(int n, Vector3 u, int[] progress)
    {
        n = Math.Max(0, n);
        int p = progress.Length > 0 ? progress[n % progress.Length] : 0;
        if (n < 2) p -= 2;
        float e = p + u.X + u.Y + n % 4;
        return 0.2f + 0.05f * e;
    }

    /// <summary>The opponent takes a new snapshot of the player's upgrades: a new count that is a multiple of 4.</summary>
    public static bool IsReadyToSavePlayerUpgradesLevels(int CurrentEnemyCarIndex, int LastEnemyCarIndex) =>
        CurrentEnemyCarIndex != LastEnemyCarIndex && CurrentEnemyCarIndex % 4 == 0;

    /// <summary>Gears go back to the start when a race begins and when it is over.</summary>
    public void ResetCarGears(GameState currentState, GameState lastState)
    {
        if (currentState is GameState.Race or GameState.Scores) carSpeedData?.ResetCarGears();
    }

    /// <summary>The car reached the end of its tile: it goes on along the next one.</summary>
    public void SetNewPathForCar(float startDistance)
    {
        if (!currentTile.IsAlive() || !currentTile.nextTile.IsAlive() || !carCurveMove.IsAlive()) return;
        currentTile = currentTile.nextTile;
        currentCurve = currentTile.curve;
        if (currentCurve.IsAlive()) carCurveMove.SetCurve(currentCurve, startDistance);
    }

    /// <summary>The wheels' aim point, which runs ahead, moves onto the tile after the car's.</summary>
    public void SetNewPathForWheels(float startDistance)
    {
        if (currentTile.IsAlive() && wheelsCurveMove.IsAlive() && currentTile.nextTile.IsAlive() && currentTile.nextTile.curve.IsAlive())
            wheelsCurveMove.SetCurve(currentTile.nextTile.curve, startDistance);
    }

    /// <summary>A failed stunt landing: dust, and the driver is thrown out.</summary>
    public void StartCrashing()
    {
        var body = CarParameters;
        if (body is null) return;
        body.StartStuntFailParticles();
        var forward = carCurveMove.IsAlive() ? carCurveMove.Transform.Forward * currentSpeed * 0.6f : Vector3.Zero;
        body.GetComponentInChildren<DriverDummy>()?.Eject(forward + new Vector3(0f, 9f, 0f));
    }

    public void SetBodyShreddingMaterialParameters(float progress) => CarParameters?.SetBodyShreddingMaterialParameters(progress);

    /// <summary>The screen is pressed: in a stunt it speeds the spin up once, otherwise the car boosts.</summary>
    public void StartBoosting()
    {
        waitingToStartBoosting = false;
        if (carCurveMove.IsAlive() && carCurveMove.isMakingStunt)
        {
            carCurveMove.SpeedUpStunt();
            return;
        }
        isBoosting = true;
    }

    public void StopBoosting() => isBoosting = false;

    /// <summary>A landed stunt; a good or perfect one leaves the number of turns as the special boost.</summary>
    public void StartSpecialBoost(CurveMove.StuntFinishResult result, int numOfRotations)
    {
        stuntFinishResult = result;
        if (result == CurveMove.StuntFinishResult.Normal) return;
        specialBoost = numOfRotations;
        if (isControlledByCPU) return;
        var bar = NitroBar;
        if (bar is null) return;
        bar.StartSpecialBoost();
        bar.StartSpecialBoostFX();
    }

    private NitroBarController? nitroBar;

    private NitroBarController? NitroBar => nitroBar.IsAlive() ? nitroBar : nitroBar = Object.FindFirstObjectByType<NitroBarController>(includeInactive: true);
}

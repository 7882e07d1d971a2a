using System.Text.Json.Serialization;
using Shredline.Engine;
using Shredline.Engine.UI;

namespace Shredline.CarSpeedData;

/// <summary>
/// The gearbox: one tuning object shared by both cars and the speedometer. It holds the seven gears
/// and the rules that turn a car's speed into an acceleration, grade a shift, apply the grade's
/// bonus and move the gears of the player (on request) and of the CPU (on its own).
/// <para>
/// The gear indices and the shift flags are static members and survive scene reloads, so the model
/// serves one player car and one CPU car at a time; they belong to the running game (a new run starts
/// them afresh). The loaded object lives for the whole run (<see cref="GetDefaultCarSpeedData"/>
/// always returns the same one); bonuses, grades and read-outs are not reset between races.
/// </para>
/// </summary>
public sealed partial class CarSpeedData : IJsonOnDeserialized
{
    /// <summary>Name of the shipped tuning asset.</summary>
    public const string AssetName = "CarSpeedData";

    /// <summary>State number of <c>CrashingCar</c>: a step in it uses a flat acceleration.</summary>
    public const int CrashingCarStateNumber = 4;

    /// <summary>Acceleration of a step made while a car is being shredded.</summary>
    public const float CrashingCarAcceleration = 0.4f;

    /// <summary>Share of the base acceleration lost per gear index.</summary>
    public const float AccelerationDropPerGear = 0.08f;

    /// <summary>Shift-unlock speed as a share of the current gear's early speed.</summary>
    public const float ShiftUnlockShareOfEarlySpeed = 0.9f;

    /// <summary>The CPU shifts this many speed units past its gear's optimal speed.</summary>
    public const float EnemyShiftSpeedMargin = 1f;

    // ---- authored tuning ----

    /// <summary>Writes an error-log line "AS: {grade}" for every bonus set for the player.</summary>
    public bool displayGearChangingLogs = true;

    /// <summary>Take the base acceleration from the debug slider instead of the gear's own.</summary>
    public bool TakeAccelerationFromSlider = true;

    /// <summary>Ratio MaxSpeed / OptimalSpeed used by the authoring derivation.</summary>
    public float multiplier = 1.12f;

    /// <summary>Base of the CPU's shift delay, seconds (see <see cref="applyEnemyGearDelay"/>).</summary>
    public float baseEnemyGearDelay = 3f;

    /// <summary>Random part of the CPU's shift delay, seconds, drawn uniformly.</summary>
    public MinMax deltaEnemyDelay;

    /// <summary>
    /// When set, the CPU holds its gear for <see cref="RandomEnemyGearDelay"/> seconds of being at or
    /// past its shift speed before it shifts. When clear it shifts on speed alone.
    /// </summary>
    public bool applyEnemyGearDelay;

    /// <summary>
    /// With the delay applied: seconds taken off the CPU's delay per unit of the car's own
    /// acceleration above <see cref="enemyGearDelayShortensAbove"/>, never below 0. A strong,
    /// upgraded opponent fills its low gears sooner; without this it would sit on their rev limits
    /// for longer the stronger it gets. 0 leaves the delay alone.
    /// </summary>
    public float enemyGearDelayPerAcceleration;

    /// <summary>The car acceleration (the opponent's strength) up to which the CPU's delay is not shortened.</summary>
    public float enemyGearDelayShortensAbove;

    /// <summary>Percent of MaxSpeed below OptimalSpeed where the early zone begins.</summary>
    public float howEarlyPlayerCanChangeGear = 5f;

    /// <summary>Width of the perfect zone, percent of MaxSpeed (plus the gear's own delta).</summary>
    public float perfectDelta = 0.1f;

    /// <summary>Width of the good zone, percent of MaxSpeed (plus the gear's own delta).</summary>
    public float goodDelta = 0.1f;

    /// <summary>Acceleration bonus, percent, after a shift of each grade.</summary>
    public float VeryEarlyADM = 2f;
    public float EarlyADM = 2f;
    public float PerfectADM = 2f;
    public float GoodADM = 2f;
    public float LateADM = 2f;

    /// <summary>The launch gear, used only before the cars start.</summary>
    public SpeedAndMultiplier gear0 = new();
    public SpeedAndMultiplier gear1 = new();
    public SpeedAndMultiplier gear2 = new();
    public SpeedAndMultiplier gear3 = new();
    public SpeedAndMultiplier gear4 = new();
    public SpeedAndMultiplier gear5 = new();
    public SpeedAndMultiplier gear6 = new();

    /// <summary>Sprites of the meter's inner disc (authored under the name "InnerCircleSpritesData").</summary>
    [JsonPropertyName(InnerCircleSprites.AssetName)]
    public InnerCircleSprites _innerCircleSprites = new();

    /// <summary>Sprites of the arc above the meter.</summary>
    public UpperArcImages _upperArcImages = new();

    /// <summary>Percent added to the CPU's acceleration; the authored value holds until its first shift of a run.</summary>
    public float EnemyAccelerationBonus;

    // ---- run-time state (not authored) ----

    /// <summary>The player's current grade (zone of the needle).</summary>
    [JsonIgnore] public AccelerationState _playerAccelerationState = AccelerationState.Early;

    /// <summary>Percent added to the player's acceleration.</summary>
    [JsonIgnore] public float PlayerAccelerationBonus;

    /// <summary>Last acceleration applied to the player (read-out).</summary>
    [JsonIgnore] public float _currentPlayerAcceleration;

    /// <summary>The CPU's grade, when one is computed for it.</summary>
    [JsonIgnore] public AccelerationState _enemyAccelerationState = AccelerationState.Early;

    /// <summary>Last acceleration applied to the CPU (read-out).</summary>
    [JsonIgnore] public float _currentEnemyAcceleration;

    private float randomEnemyGearDelay;
    private float enemyTimeAtShiftSpeed;

    /// <summary>The seven gears [gear0 … gear6], sharing the gear objects.</summary>
    [JsonIgnore] public SpeedAndMultiplier[] gears = Array.Empty<SpeedAndMultiplier>();

    /// <summary>Raised with the grade of every player shift.</summary>
    [JsonIgnore] public readonly GameEvent<AccelerationState> ShowShiftPopup = new("CarSpeedData.ShowShiftPopup");

    // ---- state of the run (kept by the running game, see GearboxRun) ----

    /// <summary>Index into <see cref="gears"/> of the player's gear.</summary>
    public static int PlayerCurrentGearIndex
    {
        get => GearboxRun.Current.PlayerCurrentGearIndex;
        set => GearboxRun.Current.PlayerCurrentGearIndex = value;
    }

    /// <summary>Index into <see cref="gears"/> of the CPU's gear.</summary>
    public static int EnemyCurrentGearIndex
    {
        get => GearboxRun.Current.EnemyCurrentGearIndex;
        set => GearboxRun.Current.EnemyCurrentGearIndex = value;
    }

    /// <summary>A shift request from the player is pending.</summary>
    public static bool IsGearChanged
    {
        get => GearboxRun.Current.IsGearChanged;
        set => GearboxRun.Current.IsGearChanged = value;
    }

    /// <summary>The speed of the last car stepped is above the player's shift-unlock speed.</summary>
    public static bool IsCurrentSpeedIsBiggerThenGearChangeSpeed
    {
        get => GearboxRun.Current.IsCurrentSpeedIsBiggerThenGearChangeSpeed;
        set => GearboxRun.Current.IsCurrentSpeedIsBiggerThenGearChangeSpeed = value;
    }

    public CarSpeedData() => OnEnable();

    /// <summary>Called once the object is loaded: builds <see cref="gears"/> and resets both gear indices.</summary>
    public void OnEnable()
    {
        BuildGears();
        PlayerCurrentGearIndex = 0;
        EnemyCurrentGearIndex = 0;
    }

    void IJsonOnDeserialized.OnDeserialized() => OnEnable();

    private void BuildGears() => gears = [gear0, gear1, gear2, gear3, gear4, gear5, gear6];

    /// <summary>Clears the run's gear indices and shift flags.</summary>
    public static void ResetProcessState()
    {
        PlayerCurrentGearIndex = 0;
        EnemyCurrentGearIndex = 0;
        IsGearChanged = false;
        IsCurrentSpeedIsBiggerThenGearChangeSpeed = false;
    }

    // ---- gears and thresholds ----

    private int LastIndex => gears.Length - 1;

    private int ClampIndex(int i) => Math.Clamp(i, 0, LastIndex);

    public int PlayerGearsAmount => gears.Length;

    public bool IsItPlayerLastGear => PlayerCurrentGearIndex + 1 == gears.Length;

    public SpeedAndMultiplier PlayerCurrentGear => gears[ClampIndex(PlayerCurrentGearIndex)];

    /// <summary>The gear below the player's, or null in the launch gear.</summary>
    public SpeedAndMultiplier? PlayerLastGear => GearAtOrNull(PlayerCurrentGearIndex - 1);

    /// <summary>The gear above the player's, or null in the last gear.</summary>
    public SpeedAndMultiplier? PlayerNextGear => GearAtOrNull(PlayerCurrentGearIndex + 1);

    public int PlayerNextGearIndex => PlayerCurrentGearIndex + 1;

    public SpeedAndMultiplier EnemyCurrentGear => gears[ClampIndex(EnemyCurrentGearIndex)];

    public SpeedAndMultiplier? EnemyLastGear => GearAtOrNull(EnemyCurrentGearIndex - 1);

    public SpeedAndMultiplier? EnemyNextGear => GearAtOrNull(EnemyCurrentGearIndex + 1);

    public int EnemyNextGearIndex => EnemyCurrentGearIndex + 1;

    private SpeedAndMultiplier? GearAtOrNull(int i) => i >= 0 && i < gears.Length ? gears[i] : null;

    /// <summary>Stored early speed of the player's gear.</summary>
    public float CurrentEarlySpeed => PlayerCurrentGear.EarlySpeed;

    public float CurrentPerfectSpeed => CalculateCurrentPerfectSpeed(ClampIndex(PlayerCurrentGearIndex));

    public float CurrentGoodSpeed => CalculateCurrentGoodSpeed(ClampIndex(PlayerCurrentGearIndex));

    public float CurrentLateSpeed => CalculateCurrentLateSpeed(ClampIndex(PlayerCurrentGearIndex));

    /// <summary>Computed early speed of gear i (marker placement and authoring).</summary>
    public float CalculateCurrentEarlySpeed(int i)
    {
        var g = gears[i];
        return g.OptimalSpeed - g.MaxSpeed * (howEarlyPlayerCanChangeGear + g.earlyDelta) / 100f;
    }

    public float CalculateCurrentPerfectSpeed(int i) => gears[i].OptimalSpeed;

    public float CalculateCurrentGoodSpeed(int i)
    {
        var g = gears[i];
        return CalculateCurrentPerfectSpeed(i) + g.MaxSpeed * (perfectDelta + g.perfectDelta) / 100f;
    }

    public float CalculateCurrentLateSpeed(int i)
    {
        var g = gears[i];
        return CalculateCurrentGoodSpeed(i) + g.MaxSpeed * (goodDelta + g.goodDelta) / 100f;
    }

    /// <summary>The player's shift-unlock speed: 0.9 × the early speed of the player's gear.</summary>
    public float SpeedAtWhichWeCanChangeGear => ShiftUnlockShareOfEarlySpeed * PlayerCurrentGear.EarlySpeed;

    /// <summary>The CPU shifts at its gear's optimal speed + 1.</summary>
    public float CurrentEnemyChangeGearSpeed => EnemyCurrentGear.OptimalSpeed + EnemyShiftSpeedMargin;

    /// <summary>The CPU's current shift delay in seconds.</summary>
    public float RandomEnemyGearDelay => randomEnemyGearDelay;

    // ---- grading and bonus ----

    /// <summary>Grades a speed in gear i (g = gears[i]); the player's grade is also pushed to the grade manager.</summary>
    public AccelerationState GetCurrentAccelerationState(float speed, int i, SpeedAndMultiplier g, bool isPlayer)
    {
        AccelerationState grade;
        if (speed <= g.EarlySpeed) grade = AccelerationState.VeryEarly;
        else if (i >= 1 ? speed >= g.EarlySpeed && speed < g.OptimalSpeed : speed < g.OptimalSpeed) grade = AccelerationState.Early;
        else if (speed >= g.OptimalSpeed && speed < CalculateCurrentGoodSpeed(i)) grade = AccelerationState.Perfect;
        else if (speed >= CalculateCurrentGoodSpeed(i) && speed < CalculateCurrentLateSpeed(i)) grade = AccelerationState.Good;
        else if (speed > CalculateCurrentLateSpeed(i)) grade = AccelerationState.Late;
        else grade = AccelerationState.None;

        if (isPlayer)
        {
            _playerAccelerationState = grade;
            var manager = AccelerationStateManager.Instance;
            if (manager.IsAlive()) manager.ChangeGameStateTo(grade);
        }
        else
        {
            _enemyAccelerationState = grade;
        }
        return grade;
    }

    /// <summary>The bonus, percent, that a shift of this grade gives: 1 for a grade outside VeryEarly..Late.</summary>
    public float BonusFor(AccelerationState grade) => grade switch
    {
        AccelerationState.VeryEarly => VeryEarlyADM,
        AccelerationState.Early => EarlyADM,
        AccelerationState.Perfect => PerfectADM,
        AccelerationState.Good => GoodADM,
        AccelerationState.Late => LateADM,
        _ => 1f,
    };

    /// <summary>Sets the car's bonus for a shift of this grade; it stays until that car's next shift.</summary>
    public void SetTempAcceleration(bool isPlayer, AccelerationState grade, float acceleration) =>
        SetAccelationValueBasedOnState(isPlayer, grade);

    private void SetAccelationValueBasedOnState(bool isPlayer, AccelerationState grade)
    {
        float bonus = BonusFor(grade);
        if (isPlayer)
        {
            PlayerAccelerationBonus = bonus;
            if (displayGearChangingLogs) Log.Error("AS: " + grade);
        }
        else
        {
            EnemyAccelerationBonus = bonus;
        }
    }

    // ---- the per-frame step ----

    /// <summary>Advances a car's speed by one frame (<see cref="Time.DeltaTime"/>) and handles its shifting.</summary>
    public void ChangeGearDependingOnSpeed(ref float currentSpeed, bool isPlayer, float baseCarAcceleration, int gameStateNumber) =>
        ChangeGearDependingOnSpeed(ref currentSpeed, isPlayer, baseCarAcceleration, gameStateNumber, Time.DeltaTime);

    /// <summary>Advances a car's speed by deltaTime seconds and handles its shifting.</summary>
    public void ChangeGearDependingOnSpeed(ref float currentSpeed, bool isPlayer, float baseCarAcceleration, int gameStateNumber, float deltaTime)
    {
        // The launch gear exists only before a car's first step; the race runs in gears 1 and up.
        PlayerCurrentGearIndex = Math.Clamp(PlayerCurrentGearIndex, 1, LastIndex);
        EnemyCurrentGearIndex = Math.Clamp(EnemyCurrentGearIndex, 1, LastIndex);

        int i = isPlayer ? PlayerCurrentGearIndex : EnemyCurrentGearIndex;
        var g = gears[i];

        IsCurrentSpeedIsBiggerThenGearChangeSpeed = currentSpeed > SpeedAtWhichWeCanChangeGear;

        var grade = isPlayer ? GetCurrentAccelerationState(currentSpeed, i, g, true) : AccelerationState.Perfect;

        float a = TakeAccelerationFromSlider ? AccelerationController.acceleration : g.acceleration;
        float baseAcceleration = a * (1f - AccelerationDropPerGear * i);
        float acc = gameStateNumber == CrashingCarStateNumber ? CrashingCarAcceleration : baseAcceleration + baseCarAcceleration;

        if (isPlayer)
        {
            acc *= 1f + PlayerAccelerationBonus / 100f;
            _playerAccelerationState = grade;
            _currentPlayerAcceleration = acc;
        }
        else
        {
            acc *= 1f + EnemyAccelerationBonus / 100f;
            _currentEnemyAcceleration = acc;
        }

        // Rev limit of the gear: the speed holds above MaxSpeed + 1 (one frame may overshoot it).
        if (currentSpeed <= g.MaxSpeed + 1f) currentSpeed += acc * deltaTime;

        if (isPlayer) ChangePlayerGearDependingOnSpeed(currentSpeed, grade);
        else ChangeEnemyGearDependingOnSpeed(currentSpeed, deltaTime, baseCarAcceleration);
    }

    /// <summary>Carries out a pending player shift request once the speed allows it.</summary>
    public void ChangePlayerGearDependingOnSpeed(float speed, AccelerationState grade)
    {
        if (speed < SpeedAtWhichWeCanChangeGear || !IsGearChanged || IsItPlayerLastGear) return;
        SetTempAcceleration(true, grade, 0f);
        ShowShiftPopup.Invoke(grade);
        ChangePlayerGear();
        IsGearChanged = false;
    }

    /// <summary>Moves the player one gear up (nothing in the last gear) and tells the gear state manager.</summary>
    public void ChangePlayerGear()
    {
        int next = PlayerCurrentGearIndex + 1;
        if (next >= gears.Length) return;
        var manager = GearStateManager.Instance;
        if (manager.IsAlive()) manager.ChangeStateToGear(next);
        PlayerCurrentGearIndex++;
    }

    private void ChangeEnemyGearDependingOnSpeed(float speed, float deltaTime, float baseCarAcceleration)
    {
        if (speed < CurrentEnemyChangeGearSpeed) return;
        if (applyEnemyGearDelay)
        {
            enemyTimeAtShiftSpeed += deltaTime;
            float shortenedBy = enemyGearDelayPerAcceleration * MathF.Max(0f, baseCarAcceleration - enemyGearDelayShortensAbove);
            if (enemyTimeAtShiftSpeed < MathF.Max(0f, randomEnemyGearDelay - shortenedBy)) return;
        }
        enemyTimeAtShiftSpeed = 0f;
        // The CPU always shifts perfectly and shows no popup.
        SetTempAcceleration(false, AccelerationState.Perfect, 0f);
        ChangeEnemyGear();
    }

    /// <summary>Moves the CPU one gear up unless it is in the last gear.</summary>
    public void ChangeEnemyGear()
    {
        if (EnemyCurrentGearIndex < LastIndex) EnemyCurrentGearIndex++;
    }

    /// <summary>Sets both gear indices to 0 (state Race or Scores).</summary>
    public void ResetCarGears()
    {
        PlayerCurrentGearIndex = 0;
        EnemyCurrentGearIndex = 0;
        enemyTimeAtShiftSpeed = 0f;
    }

    /// <summary>Draws the CPU's shift delay: base + uniform in [deltaEnemyDelay.min, deltaEnemyDelay.max].</summary>
    public void SetRandomEnemyGearDelay() =>
        randomEnemyGearDelay = baseEnemyGearDelay + GameRandom.Range(deltaEnemyDelay.min, deltaEnemyDelay.max);

    // ---- launch, pitch, meter colours ----

    /// <summary>Grades the launch revs in the launch gear and sets the player's start bonus for it.</summary>
    public AccelerationState GetStartSpeedForGear0(float currentSpeed, SpeedAndMultiplier currentSam)
    {
        var grade = GetCurrentAccelerationState(currentSpeed, 0, currentSam, true);
        SetTempAcceleration(true, grade, 0f);
        return grade;
    }

    /// <summary>Engine pitch for a speed in gear i: 1 at rest, 2 at the optimal speed, 3.5 at MaxSpeed.</summary>
    public float GetCarPitch(float currentSpeed, int gearIndex)
    {
        var g = gears[ClampIndex(gearIndex)];
        if (currentSpeed < g.OptimalSpeed) return currentSpeed / g.OptimalSpeed + 1f;
        return (currentSpeed - g.OptimalSpeed) / (g.MaxSpeed - g.OptimalSpeed) * 1.5f + 2f;
    }

    /// <summary>Sprite of the meter's inner disc for the player's grade (red in the last gear).</summary>
    public string GetInnerSprite()
    {
        if (IsItPlayerLastGear) return _innerCircleSprites.red;
        return _playerAccelerationState switch
        {
            AccelerationState.Early or AccelerationState.Good => _innerCircleSprites.yellow,
            AccelerationState.Perfect => _innerCircleSprites.green,
            _ => _innerCircleSprites.red,
        };
    }

    /// <summary>Puts the inner disc's sprite for the player's grade on the image.</summary>
    public void SetInnerCircleImage(Image? image)
    {
        if (image.IsAlive()) image.Sprite = GetInnerSprite();
    }

    /// <summary>Sprite of the arc above the meter, or null when the arc is hidden.</summary>
    public string? GetUpperArcSprite()
    {
        if (IsItPlayerLastGear) return null;
        return _playerAccelerationState switch
        {
            AccelerationState.Early or AccelerationState.Good => _upperArcImages.yellow,
            AccelerationState.Perfect => _upperArcImages.green,
            _ => null,
        };
    }
}

using Shredline.CarSpeedData;
using Shredline.Game.Content;
using Shredline.Game.Core;
using Shredline.Game.Economy;
using Shredline.Game.Gearbox;
using Shredline.Game.Shredder;
using Shredline.Game.Track;
using Shredline.Game.UI;

namespace Shredline.Game.Stunts;

/// <summary>Points per kind of stunt event (an authored data object).</summary>
public sealed class StuntsPoinsMultipliers
{
    /// <summary>Points per unit of jump speed.</summary>
    public int jumpSpeed = 1;

    /// <summary>Distance reward per unit of distance.</summary>
    public int distanceReward = 1;

    /// <summary>Points of a key.</summary>
    public int key = 100;
}

/// <summary>
/// Where the game announces what the player just did: every graded shift, the start, the landing, the
/// jump speed, the pickups and the distance flown. Each announcement goes to the popup queue with its
/// label and points; the points go into the level's two totals, which are mirrored to the store.
/// </summary>
public sealed class StuntController : Singleton<StuntController>
{
    /// <summary>Kinds of stunt event; only the stunt kinds count toward the stunt total.</summary>
    public enum StuntType
    {
        frontFlip = 0, backFlip = 1, barrelRoll = 2, drift = 3, jumpSpeed = 4, landingDistance = 5, totalDistance = 6,
        explodingBarrel = 7, treasureChest = 8, oilStain = 9, ventilator = 10, shield = 11, trampoline = 12,
        treasureCoins = 13, tornado = 14, key = 15, GoodLanding = 16, PerfectLanding = 17, EarlyGearChange = 18,
        PerfectGearChange = 19, GoodGearChange = 20, LateGearChange = 21, EarlyStart = 22, PerfectStart = 23,
        GoodStart = 24, LateStart = 25, none = 26,
    }

    public const string TotalStuntsPointsKey = "TotalStuntsPoints";
    public const string TotalPointsKey = "TotalPoints";

    public StuntsPoinsMultipliers stuntPoinsMultipliers = new();
    public StuntInfoController? stuntInfoController;
    private int _totalPointsForAllStunts;
    private int _totalPoints;
    private int _distanceReward;
    private Transform? carRB;
    private Speedmeter? meter;
    private Action<AccelerationState>? onStart;
    private StateManager? states;
    private Action<GameState, GameState>? onState;

    /// <summary>Raised for every event after its points are counted (kind, label, points).</summary>
    public readonly GameEvent<StuntType, string, int> StuntShown = new(nameof(StuntShown));

    /// <summary>Raised for every landing of the player's car (its grade and turns).</summary>
    public readonly GameEvent<CurveMove.StuntFinishResult, int> Landed = new(nameof(Landed));

    /// <summary>The tuning object's shift listener, the same delegate for every car load.</summary>
    public static readonly Action<AccelerationState> ShiftListener = grade => Instance?.ShowShiftPopup(grade);

    /// <summary>The stunt total of the level.</summary>
    public int TotalPointsForAllForAllStunts => _totalPointsForAllStunts;

    /// <summary>All points of the level.</summary>
    public int TotalPoints => _totalPoints;

    /// <summary>The last distance reward.</summary>
    public int DistanceReward => _distanceReward;

    protected override void Start()
    {
        if (!stuntInfoController.IsAlive()) stuntInfoController = StuntInfoControllerSL.Instance?.sic;
        SetTotals(0, 0);
        meter = Speedmeter.Instance;
        if (meter is not null)
        {
            onStart = ShowStartShiftPopup;
            meter.StartPopupShown.AddListener(onStart);
        }
        states = StateManager.Instance;
        if (states is not null)
        {
            onState = OnGameStateChange;
            states.OnGameStateChange.AddListener(onState);
        }
    }

    protected override void OnDestroy()
    {
        if (onStart is not null && meter.IsAlive()) meter.StartPopupShown.RemoveListener(onStart);
        if (onState is not null && states.IsAlive()) states.OnGameStateChange.RemoveListener(onState);
    }

    /// <summary>The race's distance is final when the shredder catches a car: the start panel announces the distance popup.</summary>
    private void OnGameStateChange(GameState current, GameState last)
    {
        if (current != GameState.CrashingCar) return;
        // once a race: the popup itself stops the counting
        if (TotalDistanceManager.Instance is { isDistanceCounting: false }) return;
        var panel = MainUIController.Instance?.BonusPanelController;
        if (panel.IsAlive()) panel.ShowTotalDistancePopup();
        else
        {
            ShowTotalDistanceStuntPopup();
            StuntInfoController.enableShowing = false;
        }
    }

    private void SetTotals(int stunts, int all)
    {
        _totalPointsForAllStunts = stunts;
        _totalPoints = all;
        Prefs.SetInt(TotalStuntsPointsKey, stunts);
        Prefs.SetInt(TotalPointsKey, all);
    }

    /// <summary>x rounded to the nearest whole number, halves to the even neighbour.</summary>
    public static int R(double x) => (int)Math.Clamp(Math.Round(x, MidpointRounding.ToEven), int.MinValue, int.MaxValue);

    public static bool IsStuntKind(StuntType t) =>
        t is StuntType.frontFlip or StuntType.backFlip or StuntType.barrelRoll or StuntType.jumpSpeed or StuntType.explodingBarrel;

    private static string T(string key) => GameTexts.Get(key);

    /// <summary>A graded shift of the player: a popup with no points (none for a shift in no zone).</summary>
    public void ShowShiftPopup(AccelerationState grade)
    {
        switch (grade)
        {
            case AccelerationState.VeryEarly or AccelerationState.Early: AddPointsAndShowStuntPopup(StuntType.EarlyGearChange, 0, 0, T(GameTexts.StuntEarlyShift)); break;
            case AccelerationState.Perfect: AddPointsAndShowStuntPopup(StuntType.PerfectGearChange, 0, 0, T(GameTexts.StuntPerfectShift)); break;
            case AccelerationState.Good: AddPointsAndShowStuntPopup(StuntType.GoodGearChange, 0, 0, T(GameTexts.StuntGoodShift)); break;
            case AccelerationState.Late: AddPointsAndShowStuntPopup(StuntType.LateGearChange, 0, 0, T(GameTexts.StuntLateShift)); break;
            case AccelerationState.None: break;
            default:
                Log.Error(new ArgumentOutOfRangeException(nameof(grade), grade, "not a shift grade").Message);
                break;
        }
    }

    /// <summary>The launch grade when the cars start.</summary>
    public void ShowStartShiftPopup(AccelerationState grade)
    {
        switch (grade)
        {
            case AccelerationState.VeryEarly or AccelerationState.Early: AddPointsAndShowStuntPopup(StuntType.EarlyStart, 0, 0, T(GameTexts.StuntEarlyStart)); break;
            case AccelerationState.Perfect: AddPointsAndShowStuntPopup(StuntType.PerfectStart, 0, 0, T(GameTexts.StuntPerfectStart)); break;
            case AccelerationState.Good: AddPointsAndShowStuntPopup(StuntType.GoodStart, 0, 0, T(GameTexts.StuntGoodStart)); break;
            case AccelerationState.Late: AddPointsAndShowStuntPopup(StuntType.LateStart, 0, 0, T(GameTexts.StuntLateStart)); break;
            default:
                Log.Error(new ArgumentOutOfRangeException(nameof(grade), grade, "not a start grade").Message);
                break;
        }
    }

    // Two-line labels are made once, so a landing makes no garbage.
    private string? closeOne2, nice2, perfect2;

    private string Doubled(ref string? cache, string first) => cache ??= first + "\n" + T(GameTexts.StuntDoubleFlip);

    public void ShowNormalLandingPopup(int numOfRotations)
    {
        Landed.Invoke(CurveMove.StuntFinishResult.Normal, numOfRotations);
        string label = numOfRotations >= 2 ? Doubled(ref closeOne2, T(GameTexts.StuntCloseOne)) : T(GameTexts.StuntCloseOne);
        AddPointsAndShowStuntPopup(StuntType.GoodLanding, 0, 0, label);
    }

    public void ShowGoodLandingPopup(int numOfRotations)
    {
        Landed.Invoke(CurveMove.StuntFinishResult.Good, numOfRotations);
        string label = numOfRotations >= 2 ? Doubled(ref nice2, T(GameTexts.StuntNiceLanding)) : T(GameTexts.StuntNiceLanding);
        AddPointsAndShowStuntPopup(StuntType.GoodLanding, 0, 0, label);
    }

    public void ShowPerfectLandingPopup(int numOfRotations)
    {
        Landed.Invoke(CurveMove.StuntFinishResult.Perfect, numOfRotations);
        string label = numOfRotations >= 2 ? Doubled(ref perfect2, T(GameTexts.StuntPerfectLanding)) : T(GameTexts.StuntPerfectLanding);
        AddPointsAndShowStuntPopup(StuntType.PerfectLanding, 0, 0, label);
    }

    /// <summary>The car body passed the after-jump trigger: points from the forward speed of the player's car body.</summary>
    public void ShowJumpSpeedStuntPopup()
    {
        if (!carRB.IsAlive()) carRB = GameController.Instance?.CarRB;
        if (!carRB.IsAlive()) return;
        var body = CarBodies.Player();
        float v = body?.Velocity.Z ?? 0f;
        AddPointsAndShowStuntPopup(StuntType.jumpSpeed, v * 3f, stuntPoinsMultipliers.jumpSpeed, T(GameTexts.StuntJumpSpeed));
    }

    public void ShowKeyStuntPopup() => AddPointsAndShowStuntPopup(StuntType.key, 1, stuntPoinsMultipliers.key, T(GameTexts.StuntKey));

    public void ShowTreasureChestStuntPopup() =>
        AddPointsAndShowStuntPopup(StuntType.treasureChest, 0.2 * CoinsManager.CountBonusUpgradeCost(AverageLevel()), 1, T(GameTexts.StuntChest));

    public void ShowTreasureBagOfCoinsStuntPopup() =>
        AddPointsAndShowStuntPopup(StuntType.treasureCoins, 0.1 * CoinsManager.CountBonusUpgradeCost(AverageLevel()), 1, T(GameTexts.StuntBagOfCoins));

    private static int AverageLevel() => VehicleUpgradeSystem.Instance?.CalculateAverageLevel() ?? 1;

    /// <summary>The distance is final: it stops counting, shows its popup, pays its reward into the points and is saved.</summary>
    public void ShowTotalDistanceStuntPopup()
    {
        var distance = TotalDistanceManager.Instance;
        if (distance is not null) distance.isDistanceCounting = false;
        int total = distance?.TotalDistance ?? 0;
        AddShowStuntPopupWithoutAddingTotalPointsAndCoins(StuntType.totalDistance, total, 1, T(GameTexts.StuntTotalDistance));
        _distanceReward = total * stuntPoinsMultipliers.distanceReward;
        AddPointsAndCoins(StuntType.totalDistance, _distanceReward);
        distance?.SaveLastDistance();
    }

    public void AddPointsAndShowStuntPopup(StuntType type, double currentValue, int multiplier, string label)
    {
        int points = R(currentValue * multiplier);
        ShowStuntPopup(label, points);
        AddPointsAndCoins(type, points);
        StuntShown.Invoke(type, label, points);
    }

    public void AddShowStuntPopupWithoutAddingTotalPointsAndCoins(StuntType type, double currentValue, int multiplier, string label)
    {
        int points = R(currentValue * multiplier);
        ShowStuntPopup(label, points);
        StuntShown.Invoke(type, label, points);
    }

    public void ShowStuntPopup(string name, int points)
    {
        if (!stuntInfoController.IsAlive()) stuntInfoController = StuntInfoControllerSL.Instance?.sic;
        stuntInfoController?.Show(name, points);
    }

    public void AddPointsAndCoins(StuntType type, int points)
    {
        int stunts = _totalPointsForAllStunts;
        if (IsStuntKind(type)) stunts += points;
        SetTotals(stunts, _totalPoints + points);
    }
}

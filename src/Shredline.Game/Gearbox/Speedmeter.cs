using Shredline.CarSpeedData;
using Shredline.Engine.UI;
using Shredline.Game.Core;
using Shredline.Game.Hosting;
using Shredline.Game.Track;

namespace Shredline.Game.Gearbox;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

/// <summary>
/// The speedometer of the race screen: before the cars start it is where the player revs the
/// launch gear; once they run it follows the player's speed within the current gear. It writes the
/// speed and gear labels, drives the needle (through <see cref="SpeedPointers"/> on the same object)
/// and reacts to gear changes with the start popup, the needle glide and the growing ring.
/// </summary>
public sealed class Speedmeter : Singleton<Speedmeter>
{
    /// <summary>Revs fall at this share of the rate at which they rise.</summary>
    public const float RevFallShare = 0.25f;

    /// <summary>The launch revs, for the tutorials.</summary>
    public static float CurrentPlayerSpeed
    {
        get => GameSession.Current.CurrentPlayerSpeed;
        set => GameSession.Current.CurrentPlayerSpeed = value;
    }

    /// <summary>Show the player's and the CPU's gear indices ("2/3") instead of the player's gear alone.</summary>
    public bool showEnemyGear;

    public SpeedPointers? speedPointers;
    public Label? speedometerTxt;
    public Label? gearTxt;
    public Label? gearNbTxt;
    public Label? tutorialText;

    /// <summary>Ordinal suffix by gear number 0 to 8.</summary>
    public string[] numbers = { "th", "st", "nd", "rd", "th", "th", "th", "th", "th" };

    private float Speed;

    /// <summary>The needle value: the speed on the gear's scale, 0 to 260.</summary>
    public float speedClamp;

    /// <summary>The player's car; set by that car when it starts.</summary>
    public CarController? playerCarController;

    private CarSpeedData? _playerCarSpeedData;

    private Action<GearState, GearState>? showStartPopup, lerpGauge, randomEnemyDelay, showCircle;
    private Action<AccelerationState, AccelerationState>? changeYellowMarkers;
    private GearStateManager? subscribedGears;
    private AccelerationStateManager? subscribedGrades;
    private int shownPlayerGear = -1, shownEnemyGear = -1;

    /// <summary>Raised with the last launch grade when the cars start (the start popup shows it).</summary>
    public readonly GameEvent<AccelerationState> StartPopupShown = new("Speedmeter.StartPopupShown");

    /// <summary>Engine pitch for the player's speed in the current gear (1 at rest, 2 at the optimal speed, 3.5 at the top).</summary>
    public float EnginePitch { get; private set; } = 1f;

    /// <summary>The launch revs.</summary>
    public float LaunchRevs => Speed;

    /// <summary>The shared tuning object.</summary>
    public CarSpeedData Data => _playerCarSpeedData ??= CarSpeedData.GetDefaultCarSpeedData();

    protected override void Awake()
    {
        _playerCarSpeedData ??= CarSpeedData.GetDefaultCarSpeedData();
        if (!speedPointers.IsAlive()) speedPointers = GetComponent<SpeedPointers>();
        if (speedPointers.IsAlive()) speedPointers.Data = _playerCarSpeedData;

        var gears = GearStateManager.Instance;
        if (gears.IsAlive())
        {
            showStartPopup = ShowStartPopup;
            lerpGauge = LerpGaugeToNewPosition;
            randomEnemyDelay = SetRandomEnemyDelay;
            gears.OnGameStateChange.AddListener(showStartPopup);
            gears.OnGameStateChange.AddListener(lerpGauge);
            gears.OnGameStateChange.AddListener(randomEnemyDelay);
            if (speedPointers.IsAlive())
            {
                showCircle = speedPointers.ShowCircleOnGearChange;
                gears.OnGameStateChange.AddListener(showCircle);
            }
            subscribedGears = gears;
        }

        var grades = AccelerationStateManager.Instance;
        if (grades.IsAlive() && speedPointers.IsAlive())
        {
            changeYellowMarkers = speedPointers.ChangeYellowMarkers;
            grades.OnAccelerationStateChange.AddListener(changeYellowMarkers);
            subscribedGrades = grades;
        }

        if (speedPointers.IsAlive()) speedPointers.ShowFirstYellowMarker();
        // The two glides that may run at once are made with the scene, not at the race's first shifts.
        while (glides.Count < 2) glides.Push(new NeedleGlide(this));
    }

    protected override void OnDestroy()
    {
        if (subscribedGears.IsAlive())
        {
            var e = subscribedGears.OnGameStateChange;
            if (showCircle is not null) e.RemoveListener(showCircle);
            if (randomEnemyDelay is not null) e.RemoveListener(randomEnemyDelay);
            if (lerpGauge is not null) e.RemoveListener(lerpGauge);
            if (showStartPopup is not null) e.RemoveListener(showStartPopup);
        }
        if (subscribedGrades.IsAlive() && changeYellowMarkers is not null)
            subscribedGrades.OnAccelerationStateChange.RemoveListener(changeYellowMarkers);
    }

    /// <summary>
    /// Launch revving, every frame while shift input is blocked: holding raises the revs by the
    /// launch gear's acceleration, letting go lowers them at a quarter of that, within 0 and the
    /// launch gear's top speed. The revs are graded for the start each frame.
    /// </summary>
    public void AddSpeedOnZerothGear(bool isChangingSpeed)
    {
        var data = Data;
        var g0 = data.gear0;
        float a0 = g0.acceleration;
        float dt = Time.DeltaTime;
        Speed = Math.Clamp(Speed + (isChangingSpeed ? dt * a0 : -RevFallShare * dt * a0), 0f, MathF.Max(0f, g0.MaxSpeed));
        data.GetStartSpeedForGear0(Speed, g0);
        CurrentPlayerSpeed = Speed;
        SetSpeed(Speed);
    }

    /// <summary>Follows the player's speed (every frame once the cars run).</summary>
    public void UpdateRPMMeter(float currentSpeed) => SetSpeed(currentSpeed);

    /// <summary>Shows a speed: labels, needle and markers on the gear's scale, engine pitch, upper arc.</summary>
    public void SetSpeed(float speed)
    {
        var data = Data;
        bool revving = InputController.blockInputForGearsChangesOrBoosts;
        var g = revving ? data.gear0 : data.PlayerCurrentGear;
        speedClamp = SpeedPointers.ToNeedleValue(speed, g.MaxSpeed);

        // The car stands still while the engine revs.
        if (speedometerTxt.IsAlive()) speedometerTxt.Text = revving ? NumberText.Of(0) : NumberText.Rounded(speed);

        ShowGearNumber(revving);

        if (speedPointers.IsAlive()) speedPointers.UpdateSpeedPointers(speedClamp, data, g.MaxSpeed);

        EnginePitch = data.GetCarPitch(speed, CarSpeedData.PlayerCurrentGearIndex);

        if (speedPointers.IsAlive() && speedPointers.upperArcImage.IsAlive())
        {
            var arc = speedPointers.upperArcImage;
            var sprite = data.GetUpperArcSprite();
            if (string.IsNullOrEmpty(sprite))
            {
                if (arc.Enabled) arc.Enabled = false;
            }
            else
            {
                if (!arc.Enabled) arc.Enabled = true;
                if (!string.Equals(arc.Sprite, sprite, StringComparison.Ordinal)) arc.Sprite = sprite;
            }
        }
    }

    /// <summary>The gear number (0 while revving) and its ordinal suffix.</summary>
    public void ShowGearNumber(bool revving)
    {
        int player = CarSpeedData.PlayerCurrentGearIndex;
        int n = revving ? 0 : player;
        if (gearTxt.IsAlive())
        {
            if (showEnemyGear)
            {
                int enemy = CarSpeedData.EnemyCurrentGearIndex;
                if (player != shownPlayerGear || enemy != shownEnemyGear || gearTxt.Text.Length == 0)
                {
                    gearTxt.Text = NumberText.Of(player) + "/" + NumberText.Of(enemy);
                    shownPlayerGear = player;
                    shownEnemyGear = enemy;
                }
            }
            else
            {
                gearTxt.Text = NumberText.Of(n);
            }
        }
        if (gearNbTxt.IsAlive()) gearNbTxt.Text = (uint)n < (uint)numbers.Length ? numbers[n] ?? "" : "";
    }

    /// <summary>When the cars have started (gear 0 to gear 1): the start popup for the last launch grade.</summary>
    public void ShowStartPopup(GearState current, GearState last)
    {
        if (current != GearState.Gear1 || last != GearState.Gear0) return;
        StartPopupShown.Invoke(Data._playerAccelerationState);
    }

    /// <summary>On a change to a race gear: the needle glides onto the new gear's scale (0.3 s into first gear, else 0.1 s).</summary>
    public void LerpGaugeToNewPosition(GearState current, GearState last)
    {
        if (current == GearState.Gear0 || !speedPointers.IsAlive()) return;
        Component host = DeferredActionManager.Instance is { } runner && runner.GameObject.ActiveInHierarchy ? runner : this;
        if (!host.GameObject.ActiveInHierarchy) return;
        var glide = glides.Count > 0 ? glides.Pop() : new NeedleGlide(this);
        glide.Begin(current);
        host.StartRoutine(glide);
    }

    // Glides are kept and reused, so a shift makes no garbage; two may run at once (shifts 0.1 s apart).
    private readonly Stack<NeedleGlide> glides = new(2);

    /// <summary>The needle's glide onto a new gear's scale, as a reusable routine.</summary>
    private sealed class NeedleGlide(Speedmeter meter) : IEnumerator<Wait>
    {
        private SpeedPointers? pointers;
        private float start, duration, t;
        private int phase;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(GearState gear)
        {
            pointers = meter.speedPointers;
            start = meter.speedClamp;
            duration = gear == GearState.Gear1 ? SpeedPointers.FirstGearGlideDuration : SpeedPointers.GearGlideDuration;
            t = 0f;
            phase = 0;
        }

        public bool MoveNext()
        {
            var p = pointers;
            if (!meter.IsAlive() || !p.IsAlive()) return false;
            switch (phase)
            {
                case 0:
                    p.IsLerping = false;
                    phase = 1;
                    goto case 1;
                case 1:
                    if (t < duration)
                    {
                        float shown = start + (meter.speedClamp - start) * t / duration;
                        p.UpdateMainGauge(shown);
                        p.UpdateInnerCircle(shown, meter.Data);
                        t += Time.DeltaTime;
                        Current = Wait.NextFrame;
                        return true;
                    }
                    phase = 2;
                    Current = Wait.NextFrame;
                    return true;
                case 2:
                    p.IsLerping = true;
                    phase = 3;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => phase = 0;

        /// <summary>Called when the routine ends or is stopped: back to the meter's spares.</summary>
        public void Dispose()
        {
            if (phase == -1) return;
            phase = -1;
            pointers = null;
            meter.glides.Push(this);
        }
    }

    /// <summary>Draws a new CPU shift delay on every gear change.</summary>
    public void SetRandomEnemyDelay(GearState current, GearState last) => Data.SetRandomEnemyGearDelay();
}

namespace Shredline.Game.Hosting;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

/// <summary>
/// Plays the player's side of a race through the real input: before every frame it decides whether
/// the pointer is held, and the game reads that as it reads a finger. Before the start it holds to
/// rev the launch gear into the zone of its style (the revs rise while held and fall at a quarter of
/// that rate, so holding while below the aim keeps them there); once the cars run it taps once per
/// gear, when the speed the gearbox will grade reaches the zone of its style. Taps go through the
/// car's tap filter like any other, so it never taps twice within the filter's interval.
/// Call <see cref="BeforeFrame"/> before each frame of the host.
/// </summary>
public sealed class AutoplayDriver
{
    /// <summary>Where in its zone the driver aims, as a share of the zone's width.</summary>
    public const float ZoneAim = 0.4f;

    private readonly GameHost host;
    private float modelRevs;
    private bool pressedLastFrame;
    private float lastTapTime = float.NegativeInfinity;

    public AutoplayDriver(GameHost host, AutoplayStyle style)
    {
        this.host = host;
        Style = style;
    }

    public AutoplayStyle Style { get; }

    /// <summary>Work a runner does after each frame it steps with this driver (watchers of tests and tools).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Shift taps pressed in this process.</summary>
    public int Taps { get; private set; }

    /// <summary>
    /// Also taps to play by itself, once the start screen has been up for <see cref="AutoStartDelay"/>
    /// seconds (for a window left to play alone; the race runner taps itself).
    /// </summary>
    public bool AutoStart { get; set; }

    public float AutoStartDelay { get; set; } = 1f;

    /// <summary>
    /// Also plays on from the results card by itself, once it has been up for <see cref="AutoContinueDelay"/>
    /// seconds of real time (for a window left to play alone; the race runner plays on itself).
    /// </summary>
    public bool AutoContinue { get; set; }

    public float AutoContinueDelay { get; set; } = 3.5f;

    private double startScreenSince = -1;
    private double resultsSince = -1;

    /// <summary>Decides the pointer for the coming frame.</summary>
    public void BeforeFrame()
    {
        ConsentNoticePanel.AcceptIfShown();
        // A player closes an interstitial as soon as it offers its close button.
        AdOverlay.CloseIfSkippable();
        if (AutoStart) StartWhenReady();
        if (AutoContinue) ContinueWhenShown();
        host.Input.ForcedPrimary = Decide();
    }

    private void StartWhenReady()
    {
        if (!PlayerActions.CanTapToPlay)
        {
            startScreenSince = -1;
            return;
        }
        double now = host.Clock.GameTime;
        if (startScreenSince < 0) startScreenSince = now;
        else if (now - startScreenSince >= AutoStartDelay)
        {
            startScreenSince = -1;
            TapToPlay();
        }
    }

    private void ContinueWhenShown()
    {
        if (FinishLevelPanelController.Instance is not { IsShown: true })
        {
            resultsSince = -1;
            return;
        }
        double now = host.Clock.RealTime;
        if (resultsSince < 0) resultsSince = now;
        else if (now - resultsSince >= AutoContinueDelay)
        {
            resultsSince = -1;
            PlayerActions.PlayOn();
        }
    }

    /// <summary>The play tap: through the start panel when the scene has one, else straight to the race controller.</summary>
    public static void TapToPlay() => PlayerActions.StartRace();

    /// <summary>Lets go of the pointer: the scripted or real input counts again.</summary>
    public void Release() => host.Input.ForcedPrimary = null;

    private bool Decide()
    {
        var state = StateManager.Instance?.ActualGameState ?? GameState.StartOfGame;
        // A jump under way when the shredder catches a car is held to its landing, as a player would.
        if (state == GameState.CrashingCar && Style != AutoplayStyle.None && GameController.Instance?.PlayerCar is { carStarted: true } flying
            && flying.carCurveMove is { isJumping: true } inAir)
            return pressedLastFrame = StuntNeedsHold(inAir);
        var car = state == GameState.Race ? GameController.Instance?.PlayerCar : null;
        var data = car?.carSpeedData;
        if (car is null || data is null)
        {
            ResetRace();
            return pressedLastFrame = false;
        }

        if (InputController.blockInputForGearsChangesOrBoosts)
        {
            float revs = CurrentRevs(data);
            // The first race waits for the needle tutorial: every style holds the needle in the green zone first.
            bool hold = Tutorials.WasFirstTutorialShow ? HoldForLaunch(data, revs) : HoldForNeedleTutorial(data, revs);
            TrackRevs(data, hold);
            return pressedLastFrame = hold;
        }

        // The hold-to-stunt tutorial is up: hold until it has gone.
        if (IsHoldToStuntTutorialUp) return pressedLastFrame = true;

        // In the air it holds as long as the spin needs it to land about whole turns.
        if (car.carStarted && Style != AutoplayStyle.None && car.carCurveMove is { isJumping: true } jump && StuntNeedsHold(jump))
            return pressedLastFrame = true;

        if (!car.carStarted || pressedLastFrame || data.IsItPlayerLastGear || Style == AutoplayStyle.None) return pressedLastFrame = false;
        float now = Time.GameTime;
        if (now <= lastTapTime + car.delta) return pressedLastFrame = false;

        // The press is seen in the coming frame after that frame's speed step; the shift happens in the
        // frame after, graded on the speed reached in the coming frame.
        float graded = car.currentSpeed + data._currentPlayerAcceleration * FrameTime;
        if (graded < ShiftAim(data) || graded <= data.SpeedAtWhichWeCanChangeGear) return pressedLastFrame = false;

        lastTapTime = now;
        Taps++;
        return pressedLastFrame = true;
    }

    /// <summary>
    /// Whether to keep holding in a jump: until the spin, let go now, would still reach the ramp's turns
    /// (two for a big ramp, else one) by the end of the jump at the base rate.
    /// </summary>
    public static bool StuntNeedsHold(CurveMove jump)
    {
        if (!jump.isMakingStunt) return true;
        float target = jump.jumpRampType == RampType.Big ? 2f : 1f;
        float length = jump.jumpCurve.IsAlive() ? jump.jumpCurve.Length : 0f;
        float rest = MathF.Max(0f, length - (jump.jumpCursor?.Distance ?? 0f));
        float released = jump.stuntProgress + rest * jump.stuntBaseSpeed / CurveMove.StuntReferenceSpeed;
        return released < target;
    }

    /// <summary>The length of the coming frame, taken as that of the last one.</summary>
    private static float FrameTime => Time.DeltaTime > 0f ? Time.DeltaTime : (float)HeadlessRunner.FrameSeconds;

    private void ResetRace()
    {
        modelRevs = 0f;
        lastTapTime = float.NegativeInfinity;
    }

    /// <summary>The launch revs: the speedometer's when it exists, else the driver's own count by the same rule.</summary>
    private float CurrentRevs(CarSpeedData data) => Speedmeter.Instance is { } meter ? meter.LaunchRevs : modelRevs;

    private void TrackRevs(CarSpeedData data, bool held)
    {
        var g0 = data.gear0;
        float dt = FrameTime;
        float rate = held ? g0.acceleration : -Speedmeter.RevFallShare * g0.acceleration;
        modelRevs = Math.Clamp(modelRevs + dt * rate, 0f, MathF.Max(0f, g0.MaxSpeed));
    }

    /// <summary>Where the driver keeps the needle for the needle tutorial: high in the launch gear's green zone.</summary>
    public const float NeedleTutorialAim = 0.9f;

    /// <summary>Hold while the revs are below the top of the launch gear's green zone, as a player taught by the tips would.</summary>
    private static bool HoldForNeedleTutorial(CarSpeedData data, float revs)
    {
        var g0 = data.gear0;
        return revs < g0.OptimalSpeed + NeedleTutorialAim * (g0.GoodSpeed - g0.OptimalSpeed);
    }

    private static bool IsHoldToStuntTutorialUp => Tutorials.isHoldToJumpTutorial && Tutorials.Current is { tutorialStarted: true };

    /// <summary>Hold while the revs are below the aim of the style's zone in the launch gear.</summary>
    private bool HoldForLaunch(CarSpeedData data, float revs) => Style switch
    {
        AutoplayStyle.Late => true,
        AutoplayStyle.None => false,
        _ => revs < ZoneTarget(data, 0),
    };

    /// <summary>The speed in the player's gear at which the driver wants its shift graded.</summary>
    private float ShiftAim(CarSpeedData data)
    {
        int i = CarSpeedData.PlayerCurrentGearIndex;
        return ZoneTarget(data, i);
    }

    /// <summary>The aim point of the style's zone in gear i.</summary>
    public float ZoneTarget(CarSpeedData data, int i)
    {
        var g = data.gears[Math.Clamp(i, 0, data.gears.Length - 1)];
        float early = g.EarlySpeed, perfect = g.OptimalSpeed;
        float good = data.CalculateCurrentGoodSpeed(i), late = data.CalculateCurrentLateSpeed(i);
        return Style switch
        {
            AutoplayStyle.Perfect => perfect + ZoneAim * (good - perfect),
            AutoplayStyle.Good => good + ZoneAim * (late - good),
            AutoplayStyle.Early => early + (1f - ZoneAim) * (perfect - early),
            AutoplayStyle.Late => late + ZoneAim * MathF.Max(0f, g.MaxSpeed - late),
            _ => float.PositiveInfinity,
        };
    }
}

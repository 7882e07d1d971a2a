namespace Shredline.Game.Hosting;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;
using Shredline.Engine.UI;

/// <summary>
/// Plays the player's side of a race through the real input: before every frame it decides whether
/// the pointer is held, and the game reads that as it reads a finger. Before the start it holds to
/// rev the launch gear into the zone of its style (the revs rise while held and fall at a quarter of
/// that rate, so holding while below the aim keeps them there); once the cars run it taps once per
/// gear, when the speed the gearbox will grade reaches the zone of its style. Taps go through the
/// car's tap filter like any other, so it never taps twice within the filter's interval.
/// Its timing is a person's, not a frame-exact one: every shift and the launch release are moved by
/// a seeded draw with the spread of <see cref="TimingSpread"/>, the same for the same seed.
/// Between races it taps the start screen's upgrade buttons as its <see cref="BuyPolicy"/> says,
/// and it leaves the results card through the card's own button, pressed and released over it.
/// Call <see cref="BeforeFrame"/> before each frame of the host.
/// </summary>
public sealed class AutoplayDriver
{
    /// <summary>Where in the early and late zones the driver aims, as a share of the zone's width (perfect and good aim at the middle).</summary>
    public const float ZoneAim = 0.4f;

    /// <summary>Where a person taps when nothing of the interface is aimed at: the middle of the canvas.</summary>
    public static readonly Vector2 PlayArea = new(540f, 960f);

    /// <summary>Seconds from the start screen's coming up to the first upgrade tap, and between two taps.</summary>
    public const float ShopFirstTapDelay = 0.6f, ShopTapGap = 0.3f;

    /// <summary>Seconds the driver gives up on a button that does not come under its finger.</summary>
    public const float ButtonWaitLimit = 5f;

    private readonly GameHost host;
    private readonly RandomService noise;
    private float modelRevs;
    private bool pressedLastFrame;
    private float lastTapTime = float.NegativeInfinity;

    // The timing offset, in seconds, of the coming shift and of this race's launch release.
    private float shiftOffset, launchOffset;
    private int shiftOffsetGear = -1;
    private bool launchOffsetDrawn;

    public AutoplayDriver(GameHost host, AutoplayStyle style, BuyPolicy buy = BuyPolicy.None)
    {
        this.host = host;
        Style = style;
        Buy = buy;
        // The driver's hand has its own stream, so that its draws leave the game's own untouched.
        noise = new RandomService(host.Random.Seed * 0x9E3779B97F4A7C15UL + 0x5EED + (ulong)style);
    }

    public AutoplayStyle Style { get; }

    /// <summary>What it buys on the start screen before a race.</summary>
    public BuyPolicy Buy { get; }

    /// <summary>
    /// Standard deviation, in seconds, of a tap's timing around the style's aim: a steady hand for
    /// perfect, good and early shifting, a looser one for late.
    /// </summary>
    public float TimingSpread => Style switch
    {
        AutoplayStyle.Late => 0.06f,
        AutoplayStyle.None => 0f,
        _ => 0.04f,
    };

    /// <summary>Upgrades bought through the buttons in this process, in order.</summary>
    public List<BonusType> Purchases { get; } = new();

    /// <summary>True once the upgrades it wants on this start screen are bought (or out of reach); cleared when a race starts.</summary>
    public bool ShoppingDone { get; private set; }

    /// <summary>True while it still means to tap upgrade buttons on this start screen.</summary>
    public bool IsShopping => Buy != BuyPolicy.None && !ShoppingDone;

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
        if (buttonTap.Active)
        {
            StepButtonTap();
            return;
        }
        if (Buy != BuyPolicy.None) ShopWhenOnStartScreen();
        if (buttonTap.Active)
        {
            StepButtonTap();
            return;
        }
        if (AutoStart) StartWhenReady();
        if (AutoContinue) ContinueWhenShown();
        if (buttonTap.Active)
        {
            StepButtonTap();
            return;
        }
        host.Input.ForcedPrimary = Decide();
    }

    // ---- tapping a button of the interface: press over it, release over it, then the finger goes back ----

    private struct ButtonTap
    {
        public Button? Target;
        public int Phase; // 1 press, 2 release, 3 back to the play area
        public bool Active => Phase > 0;
    }

    private ButtonTap buttonTap;

    /// <summary>True when a press at the middle of the button lands on that button and it takes it.</summary>
    public static bool IsUnderFinger(Button? button, out Vector2 at)
    {
        at = default;
        if (button is null || !button.IsAlive() || !button.IsInteractableInHierarchy) return false;
        var rect = button.GameObject.RectTransform?.GetWorldRect();
        if (rect is not { } r) return false;
        at = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        return UIInput.SelectableAt(at) == button;
    }

    private bool TryTap(Button? button)
    {
        if (buttonTap.Active) return buttonTap.Target == button;
        if (!IsUnderFinger(button, out var at)) return false;
        buttonTap = new ButtonTap { Target = button, Phase = 1 };
        host.Input.ForcedPosition = at;
        return true;
    }

    private void StepButtonTap()
    {
        switch (buttonTap.Phase)
        {
            case 1:
                host.Input.ForcedPrimary = true;
                buttonTap.Phase = 2;
                break;
            case 2:
                host.Input.ForcedPrimary = false;
                buttonTap.Phase = 3;
                break;
            default:
                host.Input.ForcedPrimary = false;
                host.Input.ForcedPosition = PlayArea;
                buttonTap = default;
                break;
        }
        pressedLastFrame = host.Input.ForcedPrimary == true;
    }

    // ---- the start screen's upgrade buttons ----

    private double shopSince = -1, nextShopTap;
    private int nextInTurn;
    private BonusType pending;
    private int pendingLevel;

    private void ShopWhenOnStartScreen()
    {
        if (!PlayerActions.CanTapToPlay)
        {
            // Leaving the start screen for a race ends its shopping; the next start screen shops anew.
            if (GameController.isInGameplay) ShoppingDone = false;
            shopSince = -1;
            return;
        }
        if (ShoppingDone) return;
        double now = host.Clock.GameTime;
        if (shopSince < 0)
        {
            shopSince = now;
            nextShopTap = now + ShopFirstTapDelay;
        }
        var upgrades = VehicleUpgradeSystem.Instance;
        var panel = Object.FindFirstObjectByType<BonusPanelController>();
        if (upgrades is null || panel is null || CoinsManager.Instance is null)
        {
            ShoppingDone = true;
            return;
        }
        if (pending != BonusType.None)
        {
            // The tap just made: count it when the level rose.
            if (upgrades.GetBonusLevel(pending) > pendingLevel) Purchases.Add(pending);
            pending = BonusType.None;
        }
        if (now < nextShopTap) return;

        var want = NextPurchase(upgrades);
        if (want == BonusType.None)
        {
            ShoppingDone = true;
            return;
        }
        var button = want switch
        {
            BonusType.Engine => panel.engineUpgradeButton,
            BonusType.Boost => panel.boostUpgradeButton,
            _ => panel.bonusCoinsUpgradeButton,
        };
        if (TryTap(button?.button))
        {
            pending = want;
            pendingLevel = upgrades.GetBonusLevel(want);
            if (Buy == BuyPolicy.All) nextInTurn = (Array.IndexOf(InTurn, want) + 1) % InTurn.Length;
            nextShopTap = now + ShopTapGap + 0.1f * noise.NextFloat();
        }
        else if (now - shopSince > ButtonWaitLimit)
        {
            // The buttons never came under the finger (the first start screen after an install keeps them away).
            ShoppingDone = true;
        }
    }

    private static readonly BonusType[] InTurn = [BonusType.Engine, BonusType.Boost, BonusType.BonusCoins];

    /// <summary>The upgrade the policy buys next with the coins there are, or None.</summary>
    private BonusType NextPurchase(VehicleUpgradeSystem upgrades)
    {
        int coins = CoinsManager.Instance?.TotalCoins ?? 0;
        bool Affordable(BonusType t) => coins >= CoinsManager.CountBonusUpgradeCost(upgrades.GetBonusLevel(t));
        BonusType Cheapest(ReadOnlySpan<BonusType> among)
        {
            var best = BonusType.None;
            long bestPrice = long.MaxValue;
            foreach (var t in among)
            {
                long price = CoinsManager.CountBonusUpgradeCost(upgrades.GetBonusLevel(t));
                if (price < bestPrice) (best, bestPrice) = (t, price);
            }
            return best != BonusType.None && Affordable(best) ? best : BonusType.None;
        }
        switch (Buy)
        {
            case BuyPolicy.Engine:
                return Affordable(BonusType.Engine) ? BonusType.Engine : BonusType.None;
            case BuyPolicy.EngineBoost:
                return Cheapest([BonusType.Engine, BonusType.Boost]);
            case BuyPolicy.Cheapest:
                return Cheapest(InTurn);
            case BuyPolicy.All:
                for (int k = 0; k < InTurn.Length; k++)
                {
                    var t = InTurn[(nextInTurn + k) % InTurn.Length];
                    if (Affordable(t)) return t;
                }
                return BonusType.None;
            default:
                return BonusType.None;
        }
    }

    private void StartWhenReady()
    {
        if (!PlayerActions.CanTapToPlay || IsShopping)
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
        else if (now - resultsSince >= AutoContinueDelay && TapResultsButton())
            resultsSince = -1;
    }

    /// <summary>
    /// Taps the results card's way on, once it is under the finger: the next-level view's button,
    /// else the next-level button when a new map is offered, else the plain coins (or continue after
    /// a video) - never the video offer. True when a tap is under way; false while no button has
    /// arrived yet.
    /// </summary>
    public bool TapResultsButton()
    {
        if (FinishLevelPanelController.Instance is not { IsShown: true } results) return false;
        if (buttonTap.Active) return true;
        var e = results._endPanelElements;
        if (results.NextLevelViewShown) return TryTap(results.nextLevelGoButton);
        return TryTap(ButtonOf(e.NextLevelButton))
            || TryTap(ButtonOf(e.ContinueCoinsButton)) || TryTap(ButtonOf(e.NormalCoinsButton));
    }

    private static Button? ButtonOf(RectTransform? rect) => rect is null ? null : rect.GameObject.GetComponent<Button>();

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
            if (!launchOffsetDrawn)
            {
                launchOffset = DrawOffset();
                launchOffsetDrawn = true;
            }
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
        int gear = CarSpeedData.PlayerCurrentGearIndex;
        if (shiftOffsetGear != gear)
        {
            shiftOffset = DrawOffset();
            shiftOffsetGear = gear;
        }
        // The hand's offset in time becomes one in speed at the pull the car has; an aim past the
        // rev limit is met at the limit (a person on the limiter taps at last).
        var g = data.gears[Math.Clamp(gear, 0, data.gears.Length - 1)];
        float aim = MathF.Min(ShiftAim(data) + shiftOffset * data._currentPlayerAcceleration, g.MaxSpeed + 0.9f);
        if (graded < aim || graded <= data.SpeedAtWhichWeCanChangeGear) return pressedLastFrame = false;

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
        launchOffsetDrawn = false;
        shiftOffsetGear = -1;
    }

    /// <summary>A normal draw with the style's spread, cut at three spreads (a hand is never wildly off).</summary>
    private float DrawOffset()
    {
        float u1 = MathF.Max(noise.NextFloat(), 1e-7f), u2 = noise.NextFloat();
        float z = MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * MathF.PI * u2);
        return Math.Clamp(z, -3f, 3f) * TimingSpread;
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
        _ => revs < ZoneTarget(data, 0) + launchOffset * data.gear0.acceleration,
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
            AutoplayStyle.Perfect => perfect + 0.5f * (good - perfect),
            AutoplayStyle.Good => good + 0.5f * (late - good),
            AutoplayStyle.Early => early + (1f - ZoneAim) * (perfect - early),
            AutoplayStyle.Late => late + ZoneAim * MathF.Max(0f, g.MaxSpeed - late),
            _ => float.PositiveInfinity,
        };
    }
}

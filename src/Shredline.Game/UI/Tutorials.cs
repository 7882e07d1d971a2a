using Shredline.Engine.Tweens;
using Shredline.Engine.UI;
using Shredline.Game.Content;
using Shredline.Game.Core;
using Shredline.Game.Gearbox;

namespace Shredline.Game.UI;

/// <summary>
/// The tutorial panel and the two tutorials it teaches. The needle tutorial holds back the very first
/// race until the player has held the rev needle in the launch gear's green zone for 0.8 s in all
/// (tips on the speedometer say whether to rev more or less); the hold-to-stunt tutorial comes up at
/// the player's first stunt and passes with a 1 s hold. Both are remembered in the store.
/// </summary>
public sealed class Tutorials : UIPanel
{
    /// <summary>Off-screen distance multipliers of this panel.</summary>
    public const float OffsetMultiplierX = 4f, OffsetMultiplierY = 3f;

    /// <summary>Seconds the needle must spend in the green zone while held, summed over presses.</summary>
    public const float NeedleSecondsToPass = 0.8f;

    /// <summary>Real seconds of holding that pass the hold-to-stunt tutorial.</summary>
    public const float HoldSecondsToPass = 1f;

    /// <summary>Slide time of the panel, real seconds.</summary>
    public const float SlideSeconds = 0.2f;

    public const string SwipeAnimationName = "tutorial_hand_swipe";
    public const string ClickAnimationName = "tutorial_hand_click";
    public const string TapAndHoldAnimationName = "tutorial_hand_tapandhold";

    /// <summary>The step name of the finished hold-to-stunt tutorial, for the analytics.</summary>
    public const string HoldToStuntStep = "HoldToStunt";

    /// <summary>The hold-to-stunt tutorial has been shown in this run of the app (never cleared).</summary>
    public static bool isHoldToJumpTutorial
    {
        get => InterfaceRun.Current.isHoldToJumpTutorial;
        set => InterfaceRun.Current.isHoldToJumpTutorial = value;
    }

    /// <summary>Delay before the needle tutorial's panel slides in.</summary>
    public float waitForFirstSwipe = 1f;

    /// <summary>The panel that slides in and out.</summary>
    public RectTransform? SwipeToJump;

    public Label? TutorialText;

    public HandAnimator? clickAnimator, swipeAnimator, tapAndHoldAnimator;

    /// <summary>Stays 0: no tutorial counts its showings any more.</summary>
    public int tutorialDisplayCount;

    public int swipeAnimHash, clickAnimHash, tapAndHoldAnimHash;

    /// <summary>A tutorial was started on this panel and not yet hidden.</summary>
    public bool tutorialStarted;

    /// <summary>The end-of-race bookkeeping has run once for this panel.</summary>
    public bool wasMissed;

    /// <summary>The running hold countdown.</summary>
    public RoutineHandle holdRoutine;

    /// <summary>Seconds the needle has been held in the green zone, summed over presses.</summary>
    public float floatTimeOfPressing;

    /// <summary>The needle has been held in the green zone at least once; the tips show from then on.</summary>
    public bool isSecondPartOfTut;

    /// <summary>Raised with the step's name when a tutorial started on this panel is finished.</summary>
    public readonly GameEvent<string> TutorialFinished = new("Tutorials.TutorialFinished");

    /// <summary>The needle tutorial has been passed (its key is stored).</summary>
    public static bool WasFirstTutorialShow
    {
        get => Prefs.HasKey(PrefsKeys.TapToMoveNedle);
        set => PrefsX.SetBool(PrefsKeys.TapToMoveNedle, value);
    }

    /// <summary>The hold-to-stunt tutorial has been passed.</summary>
    public static bool WasHoldToStuntTutorialPassed => Prefs.HasKey(PrefsKeys.TutorialHoldToJump);

    /// <summary>The scene's tutorial panel: the main interface's, else the first in the scene.</summary>
    public static Tutorials? Current =>
        MainUIController.Instance?.tutorials as Tutorials is { } t && t.IsAlive() ? t : Object.FindFirstObjectByType<Tutorials>(true);

    /// <summary>The hold countdown is running.</summary>
    public bool IsHoldCountdownRunning => holdRoutine.IsRunning;

    protected override void Awake()
    {
        CacheOffset(OffsetMultiplierX, OffsetMultiplierY);
        HideInstantly();
        swipeAnimHash = HandAnimator.StringToHash(SwipeAnimationName);
        clickAnimHash = HandAnimator.StringToHash(ClickAnimationName);
        tapAndHoldAnimHash = HandAnimator.StringToHash(TapAndHoldAnimationName);
    }

    // ---- the needle tutorial ----

    /// <summary>The first race's start: the panel with the needle text slides in after <see cref="waitForFirstSwipe"/>.</summary>
    public void ShowTapToMoveNeedleTutorial()
    {
        tutorialStarted = true;
        var host = DeferredActionManager.Instance;
        if (host.IsAlive()) host.StartRoutine(ShowNeedleTextAfterDelay());
        else StartRoutine(ShowNeedleTextAfterDelay());
    }

    private IEnumerator<Wait> ShowNeedleTextAfterDelay()
    {
        if (TutorialText.IsAlive()) TutorialText.Text = GameTexts.Get(GameTexts.TutorialNeedle);
        yield return Wait.Seconds(waitForFirstSwipe);
        if (this.IsAlive()) Show();
    }

    /// <summary>
    /// Every frame, from the shift input: while the needle tutorial waits, time held in the green zone of
    /// the launch gear adds up (presses and exits do not reset it); past 0.8 s the race starts.
    /// </summary>
    public void UpdateTipsOfTutorialForNeedle(bool isMouseButtonPressed)
    {
        if (WasFirstTutorialShow) return;
        if (isMouseButtonPressed && IsInGreenZone(Speedmeter.CurrentPlayerSpeed, LaunchGear))
        {
            isSecondPartOfTut = true;
            floatTimeOfPressing += Time.DeltaTime;
            if (floatTimeOfPressing > NeedleSecondsToPass)
            {
                StartCarsAsNormal();
                return;
            }
        }
        ChangeTipsText(isSecondPartOfTut);
    }

    /// <summary>The green zone of the launch gear: above its optimal speed and below its good speed.</summary>
    public static bool IsInGreenZone(float speed, Shredline.CarSpeedData.SpeedAndMultiplier g) => speed > g.OptimalSpeed && speed < g.GoodSpeed;

    private static Shredline.CarSpeedData.SpeedAndMultiplier LaunchGear =>
        (Speedmeter.Instance?.Data ?? Shredline.CarSpeedData.CarSpeedData.GetDefaultCarSpeedData()).gear0;

    /// <summary>The tip for the needle: more revs, good, hold it, fewer revs. Nothing before the needle first reached the green zone.</summary>
    public void ChangeTipsText(bool wasTutirialShow)
    {
        if (!wasTutirialShow) return;
        var label = Speedmeter.Instance?.tutorialText;
        if (!label.IsAlive()) return;
        if (!label.GameObject.ActiveSelf) label.GameObject.SetActive(true);
        label.Text = GameTexts.Get(TipFor(Speedmeter.CurrentPlayerSpeed, LaunchGear));
    }

    /// <summary>The key of the tip's text for launch revs s in the launch gear g.</summary>
    public static string TipFor(float s, Shredline.CarSpeedData.SpeedAndMultiplier g) =>
        s < 0.5f * g.EarlySpeed ? GameTexts.TipRev
        : s < g.OptimalSpeed ? GameTexts.TipGood
        : s < g.GoodSpeed ? GameTexts.TipKeepItThere
        : GameTexts.TipRevLess;

    /// <summary>The needle tutorial is passed: the tip goes, the countdown starts now and the cars 3.13 s later.</summary>
    public void StartCarsAsNormal()
    {
        var label = Speedmeter.Instance?.tutorialText;
        if (label.IsAlive()) label.GameObject.SetActive(false);
        StartCountDown();
        StartCars();
        WasFirstTutorialShow = true;
    }

    /// <summary>Hides the panel and starts the HUD countdown.</summary>
    public void StartCountDown()
    {
        (MainUIController.Instance?.tutorials ?? this).Hide();
        Object.FindFirstObjectByType<GameplayPanelController>()?.StartCountdown(GameController.countdownDuration);
    }

    public void StartCars() => GameController.Instance?.StartCarsAfterDelay();

    // ---- the hold-to-stunt tutorial ----

    /// <summary>The player's first stunt: the panel tells to hold, and the name labels step aside.</summary>
    public void ShowHoldToStuntTutorial()
    {
        isHoldToJumpTutorial = true;
        tutorialStarted = true;
        if (TutorialText.IsAlive()) TutorialText.Text = GameTexts.Get(GameTexts.TutorialHoldToStunt);
        EnableDisableNames.Instance?.EnableDisableEachName(false);
        Show();
    }

    /// <summary>A press: starts the 1 s hold countdown unless one is running.</summary>
    public void StartHold()
    {
        if (!isHoldToJumpTutorial || holdRoutine.IsRunning) return;
        holdRoutine = StartRoutine(HoldCountdown());
    }

    /// <summary>A release: stops the hold countdown.</summary>
    public void EndHold()
    {
        if (!isHoldToJumpTutorial || !holdRoutine.IsRunning) return;
        StopRoutine(holdRoutine);
        holdRoutine = default;
    }

    private IEnumerator<Wait> HoldCountdown()
    {
        yield return Wait.RealSeconds(HoldSecondsToPass);
        CompleteHoldToStuntTutorial();
    }

    /// <summary>The hold lasted: the tutorial is stored as passed and the panel goes.</summary>
    public void CompleteHoldToStuntTutorial()
    {
        Prefs.SetInt(PrefsKeys.TutorialHoldToJump, 1);
        if (tutorialStarted) TutorialFinished.Invoke(HoldToStuntStep);
        Hide();
    }

    // ---- bookkeeping ----

    /// <summary>Counts the first two races.</summary>
    public static void CountFirstTreeSwipes()
    {
        int times = PrefsX.GetInt(PrefsKeys.SwipeTreeTimes, 0);
        if (times <= 1) PrefsX.SetInt(PrefsKeys.SwipeTreeTimes, times + 1);
    }

    /// <summary>End-of-race bookkeeping of the swipe tutorial's keys.</summary>
    public void ResetSwipeTutorialCompletion()
    {
        if (tutorialDisplayCount <= 1 && !wasMissed)
        {
            PrefsX.SetInt(PrefsKeys.SwipeToEjectWasTwoTimesMissed, PrefsX.GetInt(PrefsKeys.SwipeToEjectWasTwoTimesMissed, 0) + 1);
            wasMissed = true;
        }
        if (PrefsX.GetInt(PrefsKeys.SwipeToEjectWasTwoTimesMissed, 0) <= 1 && PrefsX.GetInt(PrefsKeys.SwipeTreeTimes, 0) > 1) return;
        Prefs.DeleteKey(PrefsKeys.SwipeToEject);
        Prefs.DeleteKey(PrefsKeys.SwipeToEjectWasTwoTimesMissed);
        tutorialDisplayCount = 0;
    }

    // ---- the panel ----

    /// <summary>Slides the panel in (in real time) with the tap-and-hold hand playing from its start.</summary>
    public override void Show()
    {
        Slide(Vector3.Zero);
        SetHand(clickAnimator, false);
        SetHand(swipeAnimator, false);
        SetHand(tapAndHoldAnimator, true);
        if (tapAndHoldAnimator.IsAlive()) tapAndHoldAnimator.Play(tapAndHoldAnimHash);
    }

    /// <summary>Slides the panel out; the name labels come back and time runs at its normal rate.</summary>
    public override void Hide()
    {
        tutorialStarted = false;
        // The names come back, unless a car has been caught: then they stay off, as the catch left them.
        var state = StateManager.Instance?.ActualGameState ?? GameState.StartOfGame;
        if (state is GameState.StartOfGame or GameState.Race) EnableDisableNames.Instance?.EnableDisableEachName(true);
        if (GameHost.Current is not null)
        {
            Time.TimeScale = 1f;
            Time.FixedDeltaTime = 0.02f;
        }
        Slide(new Vector3(-Offset.X, 0f, 0f));
    }

    public override void HideInstantly()
    {
        if (!SwipeToJump.IsAlive()) return;
        if (GameHost.Current is not null) Tween.Kill(SwipeToJump);
        SwipeToJump.AnchoredPosition3D = new Vector3(-Offset.X, 0f, 0f);
    }

    /// <summary>The panel is on screen or sliding in.</summary>
    public bool IsShown => SwipeToJump.IsAlive() && SwipeToJump.AnchoredPosition3D.X > -Offset.X * 0.5f;

    private void Slide(Vector3 to)
    {
        if (!SwipeToJump.IsAlive()) return;
        if (GameHost.Current is null)
        {
            SwipeToJump.AnchoredPosition3D = to;
            return;
        }
        Tween.Kill(SwipeToJump);
        Tween.AnchorMove(SwipeToJump, to, SlideSeconds).SetEase(Ease.OutCubic).SetIgnoreTimeScale();
    }

    private static void SetHand(HandAnimator? hand, bool on)
    {
        if (hand.IsAlive()) hand.GameObject.SetActive(on);
    }
}

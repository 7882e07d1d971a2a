using Shredline.Engine.Tweens;
using Shredline.Engine.UI;
using Shredline.Game.Core;
using Shredline.Game.Gearbox;
using Shredline.Game.Services;

namespace Shredline.Game.UI;

/// <summary>
/// The race HUD: four groups (the speedometer at the bottom, the race number at the top, the skip
/// button on the right, the settings on the left) that slide in at the play tap and out when a car
/// is caught, plus the start countdown.
/// </summary>
public sealed class GameplayPanelController : UIPanel
{
    /// <summary>Slide time of the four groups, seconds.</summary>
    public const float ShowHideDuration = 0.25f;

    /// <summary>Off-screen distance multipliers of this panel.</summary>
    public const float OffsetMultiplierX = 3f, OffsetMultiplierY = 3f;

    /// <summary>Bottom group (speedometer); hidden below the screen.</summary>
    public RectTransform? CenterGamePlayButtons;

    public CountdownScript? countdownScript;

    /// <summary>Top group (race number); hidden above the screen.</summary>
    public RectTransform? JumpMeter;

    /// <summary>Left group (settings); hidden to the left.</summary>
    public RectTransform? LeftSettingsButtons;

    /// <summary>The race number.</summary>
    public Label? levelNum;

    /// <summary>Right group (skip button); hidden to the right.</summary>
    public RectTransform? RightGamePlayButtons;

    /// <summary>The button that restarts the level during a race.</summary>
    public RectTransform? SkipButton;

    private GameStateListener stateChanges;

    protected override void Awake()
    {
        CacheOffset(OffsetMultiplierX, OffsetMultiplierY);
        timeToShowHideUI = ShowHideDuration;
        HideInstantly();
        stateChanges.Listen(HideWhenCarIsCrashed);
    }

    protected override void OnDestroy() => stateChanges.Stop();

    /// <summary>Hidden place of the top group: above the screen.</summary>
    public Vector3 JumpMeterHidden => new(0f, -Offset.Y, 0f);

    /// <summary>Hidden place of the bottom group: below the screen.</summary>
    public Vector3 CenterHidden => new(0f, Offset.Y, 0f);

    /// <summary>Hidden place of the right group.</summary>
    public Vector3 RightHidden => new(Offset.X, 0f, 0f);

    /// <summary>Hidden place of the left group.</summary>
    public Vector3 LeftHidden => new(-Offset.X, 0f, 0f);

    /// <summary>Slides the four groups in and shows the race number.</summary>
    public override void Show()
    {
        Slide(JumpMeter, Vector3.Zero, timeToShowHideUI);
        Slide(CenterGamePlayButtons, Vector3.Zero, timeToShowHideUI);
        Slide(RightGamePlayButtons, Vector3.Zero, timeToShowHideUI);
        Slide(LeftSettingsButtons, Vector3.Zero, timeToShowHideUI);
        var gc = GameController.Instance;
        if (levelNum.IsAlive() && gc.IsAlive())
            levelNum.Text = gc.CompletedLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Slides the four groups out.</summary>
    public override void Hide()
    {
        Slide(JumpMeter, JumpMeterHidden, timeToShowHideUI);
        Slide(CenterGamePlayButtons, CenterHidden, timeToShowHideUI);
        Slide(RightGamePlayButtons, RightHidden, timeToShowHideUI);
        Slide(LeftSettingsButtons, LeftHidden, timeToShowHideUI);
    }

    /// <summary>Puts the four groups at their hidden places at once.</summary>
    public override void HideInstantly()
    {
        Place(JumpMeter, JumpMeterHidden);
        Place(CenterGamePlayButtons, CenterHidden);
        Place(RightGamePlayButtons, RightHidden);
        Place(LeftSettingsButtons, LeftHidden);
    }

    /// <summary>Hides the HUD when the shredder has caught a car.</summary>
    public void HideWhenCarIsCrashed(GameState currentState, GameState lastState)
    {
        if (currentState == GameState.CrashingCar) Hide();
    }

    /// <summary>Starts the countdown, only during a race.</summary>
    public void StartCountdown(float duration)
    {
        if (StateManager.Instance?.ActualGameState != GameState.Race) return;
        if (countdownScript.IsAlive()) countdownScript.StartCountdown(duration);
    }

    /// <summary>Hides everything at once before a restart.</summary>
    public void HideOnSkip()
    {
        HideInstantly();
        Place(LeftSettingsButtons, LeftHidden);
    }

    /// <summary>Restarts the level from the start screen: no win, no loss, no counter change.</summary>
    public void ReloadLevel()
    {
        HideOnSkip();
        var levels = Levels.Instance;
        if (levels.IsAlive()) levels.ReloadLevel();
        else GameController.ReloadGameScene();
    }

    /// <summary>Gives up the level (reported as skipped) and restarts it.</summary>
    public void SkipLevel()
    {
        AnalyticsHelper.Instance?.SendLevelEndEvent(LevelResult.Skipped);
        ReloadLevel();
    }

    /// <summary>Makes a click on the skip button restart the level.</summary>
    public void AddListenersToButtons()
    {
        var button = SkipButton.IsAlive() ? SkipButton.GameObject.GetComponent<Button>() : null;
        if (button is null) return;
        button.OnClick.RemoveListener(ReloadLevel);
        button.OnClick.AddListener(ReloadLevel);
    }

    private static void Slide(RectTransform? rect, Vector3 to, float duration)
    {
        if (!rect.IsAlive()) return;
        Tween.Kill(rect);
        if (duration <= 0f || GameHost.Current is null)
        {
            rect.AnchoredPosition3D = to;
            return;
        }
        Tween.AnchorMove(rect, to, duration).SetEase(Ease.OutCubic);
    }

    private static void Place(RectTransform? rect, Vector3 to)
    {
        if (!rect.IsAlive()) return;
        if (GameHost.Current is not null) Tween.Kill(rect);
        rect.AnchoredPosition3D = to;
    }
}

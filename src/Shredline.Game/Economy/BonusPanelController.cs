using Shredline.Engine.Tweens;
using Shredline.Engine.UI;
using Shredline.Game.Audio;

namespace Shredline.Game.Economy;

/// <summary>
/// The start panel shown before each race: the three upgrade buttons, the tap-to-play area, the
/// buttons that open the car and map choice, and the version label. It decides which upgrade buttons
/// are live and which unaffordable one is offered for a video instead of coins. The very first start
/// panel after a fresh install shows only the play area.
/// </summary>
public sealed class BonusPanelController : UIPanel
{
    public const float SlideDuration = 0.2f;
    public const int FirstLaunchDoneValue = 10;

    /// <summary>Tuning overrides: when not −1 they are written as the Engine, Boost and BonusCoins levels at start.</summary>
    public int overrideEngineLevel = -1, overrideBoostLevel = -1, overrideEjectLevel = -1;

    public RectTransform? startView;
    public RectTransform? tapToPlay;
    public GameObject? buyUpgradeTutorial;
    public HoldToDriveInfo? holdToDriveInfo;
    public RectTransform? buttonsForChangeCarAndLevel;
    public Label? textInWhichIsDisplayedTimeToUnlockNextCar;
    public Image? carImage;
    public RectTransform? gameVersion;
    public UpgradeButton? engineUpgradeButton, boostUpgradeButton, bonusCoinsUpgradeButton;

    /// <summary>The upgrades the player cannot afford now.</summary>
    public BonusType notActiveButtonsMask;

    /// <summary>The upgrade offered for a video; None when there is none.</summary>
    public BonusType whichBonusTypeDisplayAsAd;

    /// <summary>The upgrade of the button pressed last.</summary>
    public BonusType LastPressedUpgrade;

    private TweenHandle tapToPlayTween, startViewTween, buttonsForChangeCarAndLevelTween;

    /// <summary>Raised when the race's distance is final, for the total-distance popup.</summary>
    public readonly GameEvent TotalDistancePopupShown = new(nameof(TotalDistancePopupShown));

    /// <summary>Raised when the video-offered button is clicked (the upgrade and its level); the video flow answers it.</summary>
    public readonly GameEvent<BonusType, int> UpgradeVideoRequested = new(nameof(UpgradeVideoRequested));

    private static int Balance => CoinsManager.Instance?.TotalCoins ?? 0;

    private static VehicleUpgradeSystem? Upgrades => VehicleUpgradeSystem.Instance;

    private static int LevelOf(BonusType type) => Upgrades?.GetBonusLevel(type) ?? 1;

    protected override void Start()
    {
        CacheOffset(5, 5);
        var upgrades = Upgrades;
        if (upgrades is not null)
        {
            if (overrideEngineLevel != -1) upgrades.EngineLevel = overrideEngineLevel;
            if (overrideBoostLevel != -1) upgrades.BoostLevel = overrideBoostLevel;
            if (overrideEjectLevel != -1) upgrades.BonusCoinsLevel = overrideEjectLevel;
        }
        DrawDisableButtonToDisplayAdd();
        DisableEnableButtons();
        PrepareViews();
        HideInstantly();
        Show();
    }

    public override void Show()
    {
        tapToPlayTween.Kill();
        if (tapToPlay.IsAlive()) tapToPlayTween = Tween.AnchorMoveX(tapToPlay, 0f, SlideDuration);
        SetVersionVisible(true);
        if (LevelOf(BonusType.Engine) == 1 && LevelOf(BonusType.Boost) == 1 && LevelOf(BonusType.BonusCoins) == 1
            && !Prefs.HasKey(PrefsKeys.IsBuyUpgradesTutorialCompleted)
            && Balance >= CoinsManager.CountBonusUpgradeCost(1)
            && buyUpgradeTutorial.IsAlive())
            buyUpgradeTutorial.SetActive(true);
        if (IsFirstLaunch()) return;
        startViewTween.Kill();
        buttonsForChangeCarAndLevelTween.Kill();
        if (startView.IsAlive()) startViewTween = Tween.AnchorMoveX(startView, 0f, SlideDuration);
        if (buttonsForChangeCarAndLevel.IsAlive()) buttonsForChangeCarAndLevelTween = Tween.AnchorMoveX(buttonsForChangeCarAndLevel, 0f, SlideDuration);
    }

    public override void Hide()
    {
        CancelShowTween();
        float x = Offset.X;
        if (tapToPlay.IsAlive()) tapToPlayTween = Tween.AnchorMoveX(tapToPlay, x, SlideDuration);
        if (startView.IsAlive()) startViewTween = Tween.AnchorMoveX(startView, x, SlideDuration);
        if (buttonsForChangeCarAndLevel.IsAlive()) buttonsForChangeCarAndLevelTween = Tween.AnchorMoveX(buttonsForChangeCarAndLevel, x, SlideDuration);
        SetVersionVisible(false);
    }

    public override void HideInstantly()
    {
        CancelShowTween();
        float x = Offset.X;
        PlaceX(tapToPlay, x);
        PlaceX(startView, x);
        PlaceX(buttonsForChangeCarAndLevel, x);
        SetVersionVisible(false);
    }

    /// <summary>Stops the running slides of the play area, the upgrade block and the car and map buttons.</summary>
    public void CancelShowTween()
    {
        tapToPlayTween.Kill();
        startViewTween.Kill();
        buttonsForChangeCarAndLevelTween.Kill();
    }

    /// <summary>The play tap: starts the race, hides the panel at once and marks that a race has been run.</summary>
    public void TapToPlayClick()
    {
        if (GameController.isInGameplay || Shredline.Game.Debug.Console.IsConsoleOpen) return;
        GameController.Instance?.StartGameplay();
        HideInstantly();
        if (LifeOfObjectsManager.Instance is { } life) life.IsApplicationStillRunning = true;
        Vibration.PlaySlightVibe();
    }

    /// <summary>The three buttons' texts from their levels.</summary>
    public void PrepareViews()
    {
        engineUpgradeButton?.UpdateButtonText();
        boostUpgradeButton?.UpdateButtonText();
        bonusCoinsUpgradeButton?.UpdateButtonText();
    }

    /// <summary>Picks the upgrade offered for a video: each unaffordable one equally likely; None when all are affordable.</summary>
    public void DrawDisableButtonToDisplayAdd()
    {
        GetCurrentInactiveButtonMask();
        if (notActiveButtonsMask == BonusType.None)
        {
            whichBonusTypeDisplayAsAd = BonusType.None;
            return;
        }
        int drawn;
        do
        {
            drawn = GameRandom.Range(1, 5);
        }
        while (drawn == 3 || ((int)notActiveButtonsMask & drawn) == 0);
        whichBonusTypeDisplayAsAd = (BonusType)drawn;
    }

    public BonusType GetCurrentInactiveButtonMask()
    {
        UpdateMaskForOneTypeOfBonus(LevelOf(BonusType.Engine), BonusType.Engine);
        UpdateMaskForOneTypeOfBonus(LevelOf(BonusType.Boost), BonusType.Boost);
        UpdateMaskForOneTypeOfBonus(LevelOf(BonusType.BonusCoins), BonusType.BonusCoins);
        return notActiveButtonsMask;
    }

    /// <summary>Sets the upgrade's bit in the mask when the balance is below its price, clears it otherwise.</summary>
    public void UpdateMaskForOneTypeOfBonus(int bonusLevel, BonusType type)
    {
        if (Balance < CoinsManager.CountBonusUpgradeCost(bonusLevel)) notActiveButtonsMask |= type;
        else notActiveButtonsMask &= ~type;
    }

    public void DisableEnableButtons()
    {
        DisableEnableButton(LevelOf(BonusType.Engine), engineUpgradeButton, whichBonusTypeDisplayAsAd == BonusType.Engine);
        DisableEnableButton(LevelOf(BonusType.Boost), boostUpgradeButton, whichBonusTypeDisplayAsAd == BonusType.Boost);
        DisableEnableButton(LevelOf(BonusType.BonusCoins), bonusCoinsUpgradeButton, whichBonusTypeDisplayAsAd == BonusType.BonusCoins);
    }

    /// <summary>An affordable or video-offered button is enabled; an enabled unaffordable one is disabled; a disabled unaffordable one stays.</summary>
    public void DisableEnableButton(int bonusLevel, UpgradeButton? upgradeButton, bool isAddAvailable)
    {
        if (!upgradeButton.IsAlive()) return;
        if (Balance >= CoinsManager.CountBonusUpgradeCost(bonusLevel) || isAddAvailable) upgradeButton.EnableButton(isAddAvailable);
        else if (upgradeButton.Enabled) upgradeButton.DisableButton();
    }

    public void DisableEnableButtonsAfterWatching()
    {
        DisableEnableButtonAfterWatchingAd(LevelOf(BonusType.Engine), engineUpgradeButton, whichBonusTypeDisplayAsAd == BonusType.Engine);
        DisableEnableButtonAfterWatchingAd(LevelOf(BonusType.Boost), boostUpgradeButton, whichBonusTypeDisplayAsAd == BonusType.Boost);
        DisableEnableButtonAfterWatchingAd(LevelOf(BonusType.BonusCoins), bonusCoinsUpgradeButton, whichBonusTypeDisplayAsAd == BonusType.BonusCoins);
    }

    /// <summary>The video-offered button is enabled with its video; others are only disabled when unaffordable and enabled.</summary>
    public void DisableEnableButtonAfterWatchingAd(int bonusLevel, UpgradeButton? upgradeButton, bool isAddAvailable)
    {
        if (!upgradeButton.IsAlive()) return;
        if (isAddAvailable) upgradeButton.EnableButton(true);
        else if (Balance < CoinsManager.CountBonusUpgradeCost(bonusLevel) && upgradeButton.Enabled) upgradeButton.DisableButton();
    }

    /// <summary>After a watched upgrade video: a new video offer, the buttons again, and the level pop on the last pressed button.</summary>
    public void DoActionsAfterDisplayingAd()
    {
        DrawDisableButtonToDisplayAdd();
        DisableEnableButtonsAfterWatching();
        PlaySoundAndChangeLabelSizeOnUpdate();
    }

    /// <summary>The level pop on the button of the last pressed upgrade (nothing when none was pressed).</summary>
    public void PlaySoundAndChangeLabelSizeOnUpdate() => GetLastPressedUpgrageButton()?.ChangeSizeOfLevelText();

    /// <summary>Hides the first-purchase hint for good once it has been shown and a button was pressed.</summary>
    public void FinishBuyUpgradesTutorial()
    {
        if (!buyUpgradeTutorial.IsAlive() || !buyUpgradeTutorial.ActiveSelf) return;
        buyUpgradeTutorial.SetActive(false);
        Prefs.SetInt(PrefsKeys.IsBuyUpgradesTutorialCompleted, 1);
    }

    /// <summary>True exactly once after a fresh install (and marks the first start as over).</summary>
    public static bool IsFirstLaunch()
    {
        if (Prefs.HasKey(PrefsKeys.IsFirstLaunch)) return false;
        Prefs.SetInt(PrefsKeys.IsFirstLaunch, FirstLaunchDoneValue);
        return true;
    }

    /// <summary>The race's distance is final: the total-distance popup comes up, and the popup queue shows only it from now on.</summary>
    public void ShowTotalDistancePopup()
    {
        StuntController.Instance?.ShowTotalDistanceStuntPopup();
        StuntInfoController.enableShowing = false;
        TotalDistancePopupShown.Invoke();
    }

    public UpgradeButton? GetLastPressedUpgrageButton() => LastPressedUpgrade switch
    {
        BonusType.Engine => engineUpgradeButton,
        BonusType.Boost => boostUpgradeButton,
        BonusType.BonusCoins => bonusCoinsUpgradeButton,
        _ => null,
    };

    private void SetVersionVisible(bool visible)
    {
        if (gameVersion.IsAlive()) gameVersion.GameObject.SetActive(visible);
    }

    private static void PlaceX(RectTransform? rect, float x)
    {
        if (!rect.IsAlive()) return;
        var p = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2(x, p.Y);
    }
}

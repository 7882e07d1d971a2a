using System.Globalization;
using Shredline.Engine.Tweens;
using Shredline.Engine.UI;

namespace Shredline.Game.UI;

/// <summary>The offline-earnings panel's widgets.</summary>
public sealed class MoneyForWaitingElements
{
    public const float SlideDuration = 0.2f;

    public RectTransform? BackgroundPanel;
    public RectTransform? MultipliedCoinsButton;
    public Label? MultiplierText, MultipliedCoinsText;
    public RectTransform? EarnedScore;
    public Label? EarnedScoreText;
    public RectTransform? NormalCoinsButton;
    public Label? NormalCoinsText;

    private static string Coin => SpriteNames.Inline.Tag(SpriteNames.Inline.Coin);

    /// <summary>The offer: the amount on the normal button, the multiplied amount on the video button.</summary>
    public void Show(int moneyForLevel, int moneyMultiplier, float hideEarnedScoreOffset, bool withVideo)
    {
        PlaceX(EarnedScore, hideEarnedScoreOffset);
        if (NormalCoinsText is not null) NormalCoinsText.Text = Amount(moneyForLevel) + Coin;
        if (MultipliedCoinsButton.IsAlive())
        {
            MultipliedCoinsButton.GameObject.SetActive(withVideo);
            if (withVideo) Tween.AnchorMoveX(MultipliedCoinsButton, 0f, SlideDuration);
        }
        if (MultipliedCoinsText is not null) MultipliedCoinsText.Text = Amount((long)moneyMultiplier * moneyForLevel) + Coin;
        if (MultiplierText is not null) MultiplierText.Text = "x" + moneyMultiplier.ToString(CultureInfo.InvariantCulture);
        if (BackgroundPanel.IsAlive()) Tween.AnchorMove(BackgroundPanel, Vector3.Zero, SlideDuration);
    }

    /// <summary>After the video: what was earned, and the normal button reads CONTINUE.</summary>
    public void ShowEarningView(int moneyForLevel, float hideMultipliedCoinsButtonOffset)
    {
        PlaceX(EarnedScore, 0f);
        if (EarnedScoreText is not null) EarnedScoreText.Text = GameTexts.Format(GameTexts.OfflineEarned, Amount(moneyForLevel)) + Coin;
        if (NormalCoinsText is not null) NormalCoinsText.Text = GameTexts.Get(GameTexts.Continue);
        PlaceX(MultipliedCoinsButton, hideMultipliedCoinsButtonOffset);
    }

    private static string Amount(long n) => Math.Clamp(n, 0, int.MaxValue).ToString(CultureInfo.InvariantCulture);

    private static void PlaceX(RectTransform? rect, float x)
    {
        if (rect.IsAlive()) rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }
}

/// <summary>
/// Offers the coins earned while the game was away, on return after more than 15 minutes when they
/// reach 500: take them, or twice as many after a video. The absence is counted from the moment the
/// game last went to the background (or quit); the first start of a fresh install offers nothing, and
/// once a race has been started in this run only a return from the background can open the panel.
/// </summary>
public sealed class MoneyForWaitingPanelController : UIPanel
{
    public int moneyMultiplier = 2;
    public MoneyForWaitingElements _moneyForWaitingElements = new();
    public float intervalToShow = OfflineEarnings.IntervalToShowMinutes;
    public int moneyForLevel;
    public bool isAplicationStarted;
    public Button? normalCoinsButton, multipliedCoinsButton;

    /// <summary>Value written under "AreBonusCoinsForWaitAvailable" on the first start.</summary>
    public const int FirstStartDoneValue = 10;

    private Action? hide, showVideo, deactivate;
    private TweenHandle slide;
    private bool isShown;

    /// <summary>Whether the offer is on screen.</summary>
    public bool IsShown => isShown;

    protected override void Awake()
    {
        hide = Hide;
        showVideo = ShowVideoToMultiplyReward;
        deactivate = Deactivate;
        normalCoinsButton?.OnClick.AddListener(hide);
        multipliedCoinsButton?.OnClick.AddListener(showVideo);
        CacheOffset(5, 5);
        HideInstantly();
    }

    protected override void OnDestroy()
    {
        if (normalCoinsButton.IsAlive()) normalCoinsButton.OnClick.RemoveListener(hide!);
        if (multipliedCoinsButton.IsAlive()) multipliedCoinsButton.OnClick.RemoveListener(showVideo!);
    }

    protected override void Start()
    {
        isAplicationStarted = true;
        if (IsFirstLaunch()) return;
        if (GetTimeIntervalFromLastInteractionInMinutes() <= intervalToShow) return;
        if (LifeOfObjectsManager.Instance is { IsApplicationStillRunning: true }) return;
        Show();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveTimeOfLastInteraction();
            return;
        }
        if (isAplicationStarted && !isShown && GetTimeIntervalFromLastInteractionInMinutes() > intervalToShow) Show();
    }

    /// <summary>Quitting is leaving too: the next start counts the absence from here.</summary>
    protected override void OnApplicationQuit() => SaveTimeOfLastInteraction();

    /// <summary>The coins earned over the absence.</summary>
    public int CalculatePointsForWait()
    {
        float minutes = GetTimeIntervalFromLastInteractionInMinutes();
        int level = VehicleUpgradeSystem.Instance?.CalculateAverageLevel() ?? 1;
        int price = CoinsManager.CountBonusUpgradeCost(level);
        return OfflineEarnings.For(minutes, price, CoinsManager.Instance?.TotalCoins ?? 0);
    }

    /// <summary>Offers the earnings when they reach 500 coins.</summary>
    public override void Show()
    {
        moneyForLevel = CalculatePointsForWait();
        if (moneyForLevel < OfflineEarnings.MinimumOffer) return;
        isShown = true;
        CancelInvoke(deactivate!);
        slide.Kill();
        if (_moneyForWaitingElements.BackgroundPanel is { } bg && bg.IsAlive()) bg.GameObject.SetActive(true);
        _moneyForWaitingElements.Show(moneyForLevel, moneyMultiplier, -Offset.X, OfflineEarningsVideo.IsOffered);
    }

    /// <summary>Bound to the multiplied-coins button: the video that multiplies the offer.</summary>
    public void ShowVideoToMultiplyReward()
    {
        if (!isShown || !OfflineEarningsVideo.IsOffered) return;
        OfflineEarningsVideo.Start(this);
    }

    /// <summary>After a watched video: the offer multiplied, and the earned view.</summary>
    public void ShowEarningView()
    {
        moneyForLevel = (int)Math.Clamp((long)moneyForLevel * moneyMultiplier, 0, int.MaxValue);
        _moneyForWaitingElements.ShowEarningView(moneyForLevel, -Offset.X);
    }

    /// <summary>Takes the coins: they are added and the panel slides away.</summary>
    public override void Hide()
    {
        if (!isShown) return;
        isShown = false;
        CoinsManager.Instance?.AddCoins(moneyForLevel);
        Prefs.Save();
        if (_moneyForWaitingElements.BackgroundPanel is { } bg && bg.IsAlive())
            slide = Tween.AnchorMove(bg, new Vector3(-Offset.X, 0f, 0f), MoneyForWaitingElements.SlideDuration);
        if (MainUIController.Instance?.BonusPanelController is { } start && start.IsAlive())
        {
            start.DrawDisableButtonToDisplayAdd();
            start.DisableEnableButtons();
        }
        Invoke(deactivate!, MoneyForWaitingElements.SlideDuration);
    }

    public override void HideInstantly()
    {
        isShown = false;
        if (_moneyForWaitingElements.BackgroundPanel is { } bg && bg.IsAlive())
        {
            slide.Kill();
            slide = Tween.AnchorMove(bg, new Vector3(-Offset.X, 0f, 0f), MoneyForWaitingElements.SlideDuration);
        }
        Deactivate();
    }

    public static void SaveTimeOfLastInteraction() => TimeUtility.SaveDateInPrefs(PrefsKeys.LastInteractionTime);

    public static DateTime LoadTimeOfLastInteraction() => TimeUtility.LoadTimeOfLastInteraction(PrefsKeys.LastInteractionTime);

    /// <summary>Minutes from the last interaction to now (0 when none is stored; negative when the clock went back).</summary>
    public static float GetTimeIntervalFromLastInteractionInMinutes() =>
        TimeUtility.GetTimeIntervalFromLastSaveInSeconds(PrefsKeys.LastInteractionTime) / 60f;

    /// <summary>True, and the first start marked as over, when it has not been yet.</summary>
    public static bool IsFirstLaunch()
    {
        if (Prefs.HasKey(PrefsKeys.AreBonusCoinsForWaitAvailable)) return false;
        Prefs.SetInt(PrefsKeys.AreBonusCoinsForWaitAvailable, FirstStartDoneValue);
        return true;
    }

    private void Deactivate()
    {
        if (_moneyForWaitingElements.BackgroundPanel is { } bg && bg.IsAlive() && bg.GameObject.ActiveSelf) bg.GameObject.SetActive(false);
    }
}

/// <summary>
/// The video that multiplies the offline earnings (placement "VIDEO"), run by <see cref="AdsForWaitForMoney"/>,
/// which serves every request with a video or with the popup that says why not; a watched video calls
/// the panel's <see cref="MoneyForWaitingPanelController.ShowEarningView"/>.
/// </summary>
public static class OfflineEarningsVideo
{
    public const string Placement = AdsForWaitForMoney.Placement;

    /// <summary>Whether the doubling video is offered: when the scene has its flow owner.</summary>
    public static bool IsOffered => AdsForWaitForMoney.Instance is not null;

    public static void Start(MoneyForWaitingPanelController panel)
    {
        var ads = AdsForWaitForMoney.Instance;
        if (ads is null) return;
        ads.panel = panel;
        ads.ShowVideoToMultiplyReward();
    }
}

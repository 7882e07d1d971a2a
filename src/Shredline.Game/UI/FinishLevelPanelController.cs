using System.Globalization;
using Shredline.Engine.Tweens;
using Shredline.Engine.UI;
using Shredline.Game.Audio;
using Shredline.Game.Content;
using Shredline.Game.Core;
using Shredline.Game.Economy;
using Shredline.Game.Services;
using Shredline.Game.Shredder;

namespace Shredline.Game.UI;

/// <summary>
/// The results of a race. When the level ends it settles the race (the win count towards the next
/// map, the map's best distance, the coins) and then slides in the card: won or shredded, the
/// distance, the coins, the bonus coins and the stunt score counting up (a tap shows them at once),
/// and the ways out: take the coins and race again, take them and go on to a newly unlocked map, or
/// watch a video for the reward multiplied by 4 or 5. Every fourth win unlocks the next map.
/// <para>
/// The race's coins are in the wallet as soon as the race ends, so a player who quits on the card
/// keeps them; a watched video pays the rest of the multiplied reward, and no way out pays again.
/// </para>
/// </summary>
public sealed class FinishLevelPanelController : UIPanel
{
    /// <summary>Colours of the best-distance text: a new record, and the best to beat.</summary>
    public static readonly Color RecordColor = Color.FromBytes(255, 235, 30), BestColor = Color.FromBytes(248, 61, 61);

    /// <summary>Seconds of the card's and the buttons' slides.</summary>
    public const float SlideSeconds = 0.2f, HideSeconds = 0.5f;

    /// <summary>Seconds after a skip before the buttons show.</summary>
    public const float ButtonsAfterSkip = 0.3f;

    /// <summary>Delay of the counting after <see cref="Show"/>.</summary>
    public const float CountingDelay = 0.2f;

    public GameObject? pleaseWaitFromCanvasForPMWaiting;

    /// <summary>The counting view is up, and a tap may skip the counting.</summary>
    public bool IsVisible;

    /// <summary>The next-level view with the preview of the next map.</summary>
    public RectTransform? nextLevelPanel;

    /// <summary>One preview per map, by map index (names of pictures the window renders).</summary>
    public List<string> levelThumbnails = new();

    public Image? windowToDisplayPreview;

    /// <summary>The next map's name under its preview.</summary>
    public Label? nextLevelNameText;

    /// <summary>The next-level view's button.</summary>
    public Button? nextLevelGoButton;

    public readonly List<RoutineHandle> displayingRoutines = new(4);
    public float delayForDisplayPanel = 1f;
    public int fillTime = 1;
    public EndPanelElements _endPanelElements = new();
    public bool wasPanelShowedFast;

    /// <summary>The race's reward has been paid (at the race's end); a watched video then pays only what the multiplied reward adds.</summary>
    public bool wasMoneyTaken;

    public bool _unlockedNewLevel;
    public bool _wasWin;

    /// <summary>Raised once the race's scores are settled (was it a win).</summary>
    public readonly GameEvent<bool> ScoresShown = new(nameof(ScoresShown));

    private RewardedVideoFlow? flow;
    private int countedDistance, countedBase, countedUpgrade, countedStunts;
    private bool buttonsHooked;

    /// <summary>The scene's results panel (hidden ones included).</summary>
    public static FinishLevelPanelController? Instance
    {
        get
        {
            var ui = MainUIController.Instance;
            if (ui is not null && ui.finishLevelPanelController.IsAlive()) return ui.finishLevelPanelController;
            return World.Current is null ? null : Object.FindFirstObjectByType<FinishLevelPanelController>(true);
        }
    }

    /// <summary>The race has been scored and the player has not left the card yet.</summary>
    public bool IsShown { get; private set; }

    public bool WasWin => _wasWin;

    /// <summary>The race's coins: base money plus the bonus-coins upgrade's coins.</summary>
    public int Reward { get; private set; }

    /// <summary>The part of the reward that comes from the race itself.</summary>
    public int BaseMoney { get; private set; }

    /// <summary>The part of the reward that comes from the bonus-coins upgrade.</summary>
    public int UpgradeCoins { get; private set; }

    /// <summary>Coins paid for this race so far.</summary>
    public int PaidReward { get; private set; }

    /// <summary>The multiplier drawn for this race's video (4 or 5).</summary>
    public int Multiplier => TotalDistanceManager.Instance?.MultiplierForCoins ?? 0;

    /// <summary>The reward a watched video brings in all.</summary>
    public int MultipliedReward => (int)Math.Clamp((long)Reward * Multiplier, 0, int.MaxValue);

    /// <summary>The reward has been multiplied by a watched video.</summary>
    public bool VideoWatched { get; private set; }

    /// <summary>The coin buttons are up (the counting is over).</summary>
    public bool ButtonsShown { get; private set; }

    /// <summary>The next-level view has replaced the card.</summary>
    public bool NextLevelViewShown { get; private set; }

    /// <summary>The map index the next-level view leads to.</summary>
    public int NextLevelIndex { get; private set; }

    /// <summary>The multiplier video's flow.</summary>
    public RewardedVideoFlow Flow => flow ??= new RewardedVideoFlow(this, HigherRewardVideoWatchedSuccess, HigherRewardVideoWatchedCanceled, HigherRewardVideoWatchedFailed);

    private static string CoinTag => SpriteNames.Inline.Tag(SpriteNames.Inline.Coin);
    private static string StuntTag => SpriteNames.Inline.Tag(SpriteNames.Inline.Star);
    private static string DistanceTag => SpriteNames.Inline.Tag(SpriteNames.Inline.Flag);

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- the reward ----

    /// <summary>The price of one more upgrade at the player's average level after a win; a tenth of it, truncated, after a loss.</summary>
    public static int CalculateAverageMoney(bool wasWin)
    {
        int average = VehicleUpgradeSystem.Instance?.CalculateAverageLevel() ?? 1;
        long price = CoinsManager.CountBonusUpgradeCost(average + 1);
        long money = wasWin ? price : (long)(price * 0.1);
        return (int)Math.Clamp(money, 0, int.MaxValue);
    }

    /// <summary>The race's coins: the base money plus the coins of the bonus-coins upgrade.</summary>
    public static int CalculateReward(bool wasWin)
    {
        long total = (long)CalculateAverageMoney(wasWin) + (VehicleUpgradeSystem.Instance?.CoinsFromUpgrades ?? 0);
        return (int)Math.Clamp(total, 0, int.MaxValue);
    }

    /// <summary>
    /// Brings what this race has paid up to total coins, paying only the difference (a multiplied
    /// reward after a video adds what the normal reward did not). Never pays twice.
    /// </summary>
    public void PayRewardUpTo(int total)
    {
        if (total <= PaidReward) return;
        CoinsManager.Instance?.AddCoins(total - PaidReward);
        PaidReward = total;
        wasMoneyTaken = true;
    }

    /// <summary>Stunt points of the race, shown only.</summary>
    private static int StuntPoints() => 0;

    // ---- life ----

    protected override void Awake()
    {
        CacheOffset(5, 5);
        HookButtons();
        HideInstantly();
    }

    protected override void Start() => pleaseWaitFromCanvasForPMWaiting = CanvasForPMWaiting.Instance?.pleaseWait;

    protected override void OnDestroy() => flow?.UnhookHigherRewardVideoEvents();

    private void HookButtons()
    {
        if (buttonsHooked) return;
        buttonsHooked = true;
        var e = _endPanelElements;
        ButtonOf(e.MultipliedCoinsButton)?.OnClick.AddListener(ShowVideoToMultiplyReward);
        ButtonOf(e.NormalCoinsButton)?.OnClick.AddListener(ReloadLevelAndGetCoins);
        ButtonOf(e.NextLevelButton)?.OnClick.AddListener(LoadNextLevelAndGetCoins);
        ButtonOf(e.ContinueCoinsButton)?.OnClick.AddListener(Continue);
        nextLevelGoButton?.OnClick.AddListener(LoadNextLevel);
    }

    private static Button? ButtonOf(RectTransform? rect) => rect.IsAlive() ? rect.GameObject.GetComponent<Button>() : null;

    protected override void Update()
    {
        if (wasPanelShowedFast || !IsVisible) return;
        if (!Input.PrimaryReleased && !Input.SecondaryReleased) return;
        SkipCounting();
    }

    // ---- showing ----

    /// <summary>Settles the race and opens the card after <see cref="delayForDisplayPanel"/>; true when the distance is the map's new record.</summary>
    public bool ShowAndUpdateScores(bool wasWin)
    {
        var distanceManager = TotalDistanceManager.Instance;
        distanceManager?.CalculateMultiplierForCoins();
        _wasWin = wasWin;
        UnlockNextLevelIfWeWin4Times(wasWin);

        int distance = distanceManager?.TotalDistance ?? 0;
        string bestKey = TotalDistanceManager.BestDistanceKey(Levels.Instance?.CurrentLevelName ?? "none");
        bool record = UpdateBestDistance(distance, bestKey);

        var e = _endPanelElements;
        SetActive(e.WinText, wasWin);
        SetActive(e.FailText, !wasWin);

        BaseMoney = CalculateAverageMoney(wasWin);
        UpgradeCoins = VehicleUpgradeSystem.Instance?.CoinsFromUpgrades ?? 0;
        Reward = CalculateReward(wasWin);
        wasMoneyTaken = false;
        VideoWatched = false;
        PaidReward = 0;
        // The race's coins are settled here, not on a button: a player who quits on the card keeps them.
        PayRewardUpTo(Reward);

        WriteRewardTexts();
        // The next map's picture is put in place now, so that it is ready when the view comes in.
        if (_unlockedNewLevel) ShowNextLevelPreview();

        IsShown = true;
        wasPanelShowedFast = false;
        NextLevelViewShown = false;
        ButtonsShown = false;
        ScoresShown.Invoke(wasWin);
        Invoke(Show, delayForDisplayPanel);
        return record;
    }

    /// <summary>The coin buttons' texts: the multiplied reward and its multiplier, and the normal reward.</summary>
    internal void WriteRewardTexts()
    {
        var e = _endPanelElements;
        SetText(e.MultipliedCoinsText, CoinTag + " " + N(MultipliedReward));
        SetText(e.MultiplierText, GameTexts.Format(GameTexts.Multiplier, N(Multiplier)));
        SetText(e.NormalCoinsText, CoinTag + " " + N(Reward));
    }

    /// <summary>On a win: the wins made at race numbers 4, 8, 12, … unlock the next map; then the race number rises.</summary>
    public void UnlockNextLevelIfWeWin4Times(bool wasWin)
    {
        if (!wasWin) return;
        var gc = GameController.Instance;
        if (gc is null) return;
        int completed = gc.CompletedLevel;
        if (completed > 1 && completed % 4 == 0) _unlockedNewLevel = true;
        if (completed < int.MaxValue) gc.CompletedLevel = completed + 1;
    }

    /// <summary>Stores the distance as the map's best when it beats the stored one, and writes the best-distance text.</summary>
    public bool UpdateBestDistance(int totalDistance, string bestDistanceKey)
    {
        var e = _endPanelElements;
        int best = Prefs.GetInt(bestDistanceKey, 0);
        if (best < totalDistance)
        {
            Prefs.SetInt(bestDistanceKey, totalDistance);
            if (e._updateSizeOfTextInBestDistance.IsAlive()) e._updateSizeOfTextInBestDistance.Enabled = true;
            if (e.BestDistance.IsAlive())
            {
                e.BestDistance.Color = RecordColor;
                e.BestDistance.Text = GameTexts.Get(GameTexts.NewRecord);
            }
            return true;
        }
        if (e._updateSizeOfTextInBestDistance.IsAlive())
        {
            e._updateSizeOfTextInBestDistance.Enabled = false;
            e._updateSizeOfTextInBestDistance.Transform.LocalScale = Vector3.One;
        }
        if (e.BestDistance.IsAlive())
        {
            e.BestDistance.Color = BestColor;
            e.BestDistance.Text = GameTexts.Format(GameTexts.Best, N(best) + DistanceTag);
        }
        return false;
    }

    /// <summary>Slides the card to the middle and starts the counting.</summary>
    public override void Show()
    {
        HideCoinsButtons();
        var bg = _endPanelElements.BackgroundPanel;
        if (bg.IsAlive())
        {
            Tween.Kill(bg);
            Tween.AnchorMove(bg, Vector2.Zero, SlideSeconds);
        }
        UpdateTextsSlowly(CountingDelay);
        IsVisible = true;
        if (_wasWin) Sound?.PlayFanfareSound();
    }

    private static SoundManager? Sound => SoundManager.Instance;

    /// <summary>The four counts, and the coin buttons once the coins are counted.</summary>
    public void UpdateTextsSlowly(float delay)
    {
        StopCounting();
        countedDistance = TotalDistanceManager.Instance?.TotalDistance ?? 0;
        countedBase = BaseMoney;
        countedUpgrade = UpgradeCoins;
        countedStunts = StuntPoints();
        var e = _endPanelElements;
        var host = (Component?)DeferredActionManager.Instance ?? this;
        displayingRoutines.Add(host.StartRoutine(UpdateText(e.Distance, countedDistance, delay, "", "")));
        displayingRoutines.Add(host.StartRoutine(UpdateText(e.Reward, countedBase, fillTime + delay, CoinTag, "", countingSound: true)));
        displayingRoutines.Add(host.StartRoutine(UpdateText(e.UpgradeCoins, countedUpgrade, fillTime + delay, CoinTag, "")));
        displayingRoutines.Add(host.StartRoutine(UpdateText(e.Stunts, countedStunts, 2 * fillTime + delay, "", StuntTag)));
        CancelInvoke(ShowCoinsButtons);
        Invoke(ShowCoinsButtons, 2 * fillTime + delay);
    }

    /// <summary>Counts a text from 0 to the target over <see cref="fillTime"/> seconds, after its start delay.</summary>
    private IEnumerator<Wait> UpdateText(Label? label, int target, float startDelay, string prefix, string suffix, bool countingSound = false)
    {
        if (startDelay > 0f) yield return Wait.Seconds(startDelay);
        // The coins are heard while they count.
        if (countingSound) Sound?.PlayMoneyCountSound();
        float duration = fillTime;
        float clock = 0f;
        int shown = int.MinValue;
        bool firstFrame = true;
        while (clock < duration)
        {
            clock += Time.DeltaTime;
            int value = (int)((double)target * Math.Min(clock, duration) / duration);
            if (value != shown && label.IsAlive())
            {
                shown = value;
                label.Text = prefix + N(value) + suffix;
            }
            if (!firstFrame) Vibration.PlaySlightVibe();
            firstFrame = false;
            yield return Wait.NextFrame;
        }
        if (label.IsAlive()) label.Text = prefix + N(target) + suffix;
        if (countingSound) Sound?.StopMoneyCountSound();
    }

    /// <summary>The player's tap while counting: every text at its final value, the buttons 0.3 s later. Once per showing.</summary>
    public void SkipCounting()
    {
        if (wasPanelShowedFast || !IsVisible) return;
        StopCounting();
        var e = _endPanelElements;
        SetText(e.Reward, CoinTag + " " + N(countedBase));
        SetText(e.UpgradeCoins, CoinTag + " " + N(countedUpgrade));
        SetText(e.NormalCoinsText, CoinTag + " " + N(Reward));
        SetText(e.Distance, N(countedDistance));
        SetText(e.Stunts, N(countedStunts) + StuntTag);
        CancelInvoke(ShowCoinsButtons);
        Invoke(ShowCoinsButtons, ButtonsAfterSkip);
        wasPanelShowedFast = true;
    }

    private void StopCounting()
    {
        if (displayingRoutines.Count > 0) Sound?.StopMoneyCountSound();
        for (int i = 0; i < displayingRoutines.Count; i++)
            if (displayingRoutines[i].IsRunning) StopRoutine(displayingRoutines[i]);
        displayingRoutines.Clear();
    }

    /// <summary>The video button at once; the next-level button (after a fourth win) or the normal-coins button after the remote delay.</summary>
    public void ShowCoinsButtons()
    {
        var e = _endPanelElements;
        float x = Offset.X;
        float delay = RemoteParametersManager.Existing?.NormalRewardButtonDelay ?? RemoteParametersManager.DefaultNormalRewardButtonDelay;
        if (_unlockedNewLevel)
        {
            SetActive(e.NextLevelButton, true);
            SlideX(e.NextLevelButton, 0f, SlideSeconds, delay);
            SetActive(e.NormalCoinsButton, false);
            PlaceX(e.NormalCoinsButton, -x);
        }
        else
        {
            SetActive(e.NextLevelButton, false);
            PlaceX(e.NextLevelButton, -x);
            SetActive(e.NormalCoinsButton, true);
            SlideX(e.NormalCoinsButton, 0f, SlideSeconds, delay);
        }
        SlideX(e.MultipliedCoinsButton, 0f, SlideSeconds, 0f);
        SetActive(e.MultipliedCoinsButton, true);
        Sound?.PlayShowingButtonSound();
        IsVisible = false;
        ButtonsShown = true;
    }

    /// <summary>The coin buttons off to the left; the earnings plate and the next-level button at once.</summary>
    public void HideCoinsButtons()
    {
        var e = _endPanelElements;
        float x = Offset.X;
        SlideX(e.NormalCoinsButton, -x, SlideSeconds, 0f);
        SlideX(e.ContinueCoinsButton, -x, SlideSeconds, 0f);
        SlideX(e.MultipliedCoinsButton, -x, SlideSeconds, 0f);
        SetActive(e.MultipliedCoinsButton, false);
        PlaceX(e.EarnedScore, -x);
        PlaceX(e.NextLevelButton, -x);
        IsVisible = false;
        ButtonsShown = false;
    }

    // ---- the video ----

    /// <summary>The multiplied-coins button: the video for this race's multiplier.</summary>
    public void ShowVideoToMultiplyReward()
    {
        if (!IsShown || VideoWatched || Flow.IsRunning) return;
        Sound?.PlayClickSound();
        Flow.Start(_wasWin ? AdsKeys.Video_WinMultiplier : AdsKeys.Video_FailMultiplier);
    }

    private void HigherRewardVideoWatchedSuccess()
    {
        AnalyticsHelper.Instance?.SendWatchedAdToGetEvent(AnalyticsHelper.MultiplyCoinsReward, 4, AdDisplayState.Success);
        // The normal reward is in the wallet already: the video pays the rest of the multiplied one.
        PayRewardUpTo(MultipliedReward);
        wasMoneyTaken = true;
        VideoWatched = true;
        ShowInstantly();
        AdsController.ResetInteractionTime();
    }

    private void HigherRewardVideoWatchedCanceled() =>
        AnalyticsHelper.Instance?.SendWatchedAdToGetEvent(AnalyticsHelper.MultiplyCoinsReward, 4, AdDisplayState.Cancelled);

    private void HigherRewardVideoWatchedFailed() =>
        AnalyticsHelper.Instance?.SendWatchedAdToGetEvent(AnalyticsHelper.MultiplyCoinsReward, 4, AdDisplayState.Failed);

    /// <summary>The earnings view: "Earned" with the multiplied coins, and the continue button in place of the coin buttons.</summary>
    public void ShowInstantly()
    {
        var e = _endPanelElements;
        float x = Offset.X;
        PlaceAt(e.BackgroundPanel, Vector2.Zero);
        SetActive(e.EarnedScore, true);
        PlaceX(e.EarnedScore, 0f);
        SetText(e.EarnedScoreText, GameTexts.Format(GameTexts.Earned, N(MultipliedReward) + CoinTag));
        SetActive(e.ContinueCoinsButton, true);
        PlaceX(e.ContinueCoinsButton, 0f);
        PlaceX(e.MultipliedCoinsButton, -x);
        SetActive(e.MultipliedCoinsButton, false);
        // Continue is the one way on now; the coin buttons would only offer the same again.
        PlaceX(e.NormalCoinsButton, -x);
        SetActive(e.NormalCoinsButton, false);
        PlaceX(e.NextLevelButton, -x);
        SetActive(e.NextLevelButton, false);
    }

    // ---- hiding ----

    public override void HideInstantly()
    {
        var e = _endPanelElements;
        float x = Offset.X;
        PlaceAt(e.BackgroundPanel, new Vector2(x, 0f));
        PlaceAt(nextLevelPanel, new Vector2(x, 0f));
        PlaceX(e.NormalCoinsButton, -x);
        PlaceX(e.MultipliedCoinsButton, -x);
        SetActive(e.MultipliedCoinsButton, false);
        // The buttons ride on the card, so a button "off to the left" of a card that is off to the
        // right would sit on screen: whatever the card does not show is switched off as well.
        SetActive(e.NormalCoinsButton, false);
        SetActive(e.NextLevelButton, false);
        SetActive(e.ContinueCoinsButton, false);
        SetActive(e.EarnedScore, false);
    }

    public override void Hide()
    {
        var e = _endPanelElements;
        float x = Offset.X;
        if (e.BackgroundPanel.IsAlive())
        {
            Tween.Kill(e.BackgroundPanel);
            Tween.AnchorMove(e.BackgroundPanel, new Vector2(x, 0f), HideSeconds);
        }
        SlideX(e.NextLevelButton, -x, SlideSeconds, 0f);
    }

    /// <summary>The level loader's call when it loads the next map.</summary>
    public void HideNow()
    {
        IsShown = false;
        HideInstantly();
    }

    // ---- leaving ----

    /// <summary>
    /// The way on a player takes from what is on the card: the next-level view's button when it is up,
    /// the next-level button after a fourth win, the normal reward otherwise (Escape, autoplay and the
    /// continue button after a video).
    /// </summary>
    public void Continue()
    {
        if (!IsShown) return;
        if (NextLevelViewShown) LoadNextLevel();
        else if (_unlockedNewLevel) LoadNextLevelAndGetCoins();
        else if (VideoWatched) LoadNextLevelWithInterstitial();
        else ReloadLevelAndGetCoins();
    }

    /// <summary>The normal-coins button: the reward (unless already paid) and the same map again.</summary>
    public void ReloadLevelAndGetCoins()
    {
        if (!IsShown) return;
        IsShown = false;
        Sound?.PlayClickSound();
        if (!wasMoneyTaken) PayRewardUpTo(Reward);
        Reload();
        AdsController.Instance?.ShowInterstitialAfterSceneReload();
    }

    /// <summary>The next-level button: the reward (unless already paid), and the next-level view with the next map's preview.</summary>
    public void LoadNextLevelAndGetCoins()
    {
        if (!IsShown || NextLevelViewShown) return;
        Sound?.PlayClickSound();
        if (!wasMoneyTaken) PayRewardUpTo(Reward);
        var e = _endPanelElements;
        float x = Offset.X;
        SetActive(e.ContinueCoinsButton, false);
        SetActive(e.EarnedScore, false);
        if (e.BackgroundPanel.IsAlive())
        {
            Tween.Kill(e.BackgroundPanel);
            Tween.AnchorMove(e.BackgroundPanel, new Vector2(x, 0f), SlideSeconds);
        }
        if (nextLevelPanel.IsAlive())
        {
            Tween.Kill(nextLevelPanel);
            Tween.AnchorMove(nextLevelPanel, Vector2.Zero, SlideSeconds);
        }
        ShowNextLevelPreview();
        NextLevelViewShown = true;
    }

    /// <summary>The next map's preview and name in the next-level view: the preview at the next index, or the first after the last.</summary>
    private void ShowNextLevelPreview()
    {
        int current = Levels.Instance?.GetCurrentLevelIndex() ?? 0;
        int next = current + 1;
        if (next >= levelThumbnails.Count) next = 0;
        NextLevelIndex = next;
        if (windowToDisplayPreview.IsAlive() && next < levelThumbnails.Count)
        {
            windowToDisplayPreview.Sprite = levelThumbnails[next];
            windowToDisplayPreview.Color = Color.White;
        }
        var names = Levels.Instance?.levelNames ?? GameContent.Maps.Names;
        if (nextLevelNameText.IsAlive() && names.Length > 0)
            nextLevelNameText.Text = names[(current + 1) % names.Length].ToUpperInvariant();
    }

    /// <summary>Goes on to the next map.</summary>
    public void LoadNextLevel()
    {
        if (!IsShown) return;
        IsShown = false;
        if (Levels.Instance is { } levels) levels.LoadNextLevel();
        else GameController.ReloadGameScene();
        AdsController.Instance?.ShowInterstitialAfterSceneReload();
    }

    /// <summary>The same map again.</summary>
    public void LoadNextLevelWithInterstitial()
    {
        if (!IsShown) return;
        IsShown = false;
        AdsController.Instance?.ShowInterstitialAfterSceneReload();
        Reload();
    }

    private static void Reload()
    {
        if (Levels.Instance is { } levels) levels.ReloadLevel();
        else GameController.ReloadGameScene();
    }

    // ---- helpers ----

    private static void SetText(Label? label, string text)
    {
        if (label.IsAlive()) label.Text = text;
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c.IsAlive()) c.GameObject.SetActive(on);
    }

    private static void PlaceX(RectTransform? rect, float x)
    {
        if (!rect.IsAlive()) return;
        Tween.Kill(rect);
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }

    private static void PlaceAt(RectTransform? rect, Vector2 at)
    {
        if (!rect.IsAlive()) return;
        Tween.Kill(rect);
        rect.AnchoredPosition = at;
    }

    private static void SlideX(RectTransform? rect, float x, float seconds, float delay)
    {
        if (!rect.IsAlive()) return;
        Tween.Kill(rect);
        var t = Tween.AnchorMoveX(rect, x, seconds);
        if (delay > 0f) t.SetDelay(delay);
    }
}

using System.Globalization;
using Shredline.Engine.Tweens;
using Shredline.Engine.UI;
using Shredline.Game.Content;

namespace Shredline.Game.UI;

/// <summary>
/// The end of a race: settles the race's counters (a win raises the race number; a longer run sets
/// the map's best distance), then slides in a card with the result, the distance and the way on.
/// Every exit reloads the game scene.
/// </summary>
public sealed class FinishLevelPanelController : Singleton<FinishLevelPanelController>
{
    /// <summary>Seconds after the scores are settled before the card slides in.</summary>
    public const float ShowDelay = 0.6f;

    public RectTransform? content;
    public Label? titleLabel;
    public Label? distanceLabel;
    public Label? bestLabel;
    public Label? rewardLabel;
    public Button? continueButton;

    /// <summary>Raised once the race's scores are settled (was it a win).</summary>
    public readonly GameEvent<bool> ScoresShown = new(nameof(ScoresShown));

    public bool IsShown { get; private set; }

    public bool WasWin { get; private set; }

    /// <summary>Coins this race pays; they are in the wallet as soon as the race ends.</summary>
    public int Reward { get; private set; }

    /// <summary>The race's reward has been paid; a later, larger payment for it pays only the difference.</summary>
    public bool wasMoneyTaken;

    /// <summary>Coins paid for this race so far.</summary>
    public int PaidReward { get; private set; }

    /// <summary>
    /// The race's coins: the price of one more upgrade at the player's average level after a win, a
    /// tenth of it after a loss, plus the coins of the bonus-coins upgrade.
    /// </summary>
    public static int CalculateReward(bool wasWin)
    {
        var upgrades = VehicleUpgradeSystem.Instance;
        int average = upgrades?.CalculateAverageLevel() ?? 1;
        long price = CoinsManager.CountBonusUpgradeCost(average + 1);
        long baseMoney = wasWin ? price : (long)(price * 0.1);
        long total = baseMoney + (upgrades?.CoinsFromUpgrades ?? 0);
        return (int)Math.Clamp(total, 0, int.MaxValue);
    }

    protected override void Awake()
    {
        CacheOffsetIfNeeded();
        HideNow();
        continueButton?.OnClick.AddListener(Continue);
    }

    private void CacheOffsetIfNeeded()
    {
        var d = UIPanel.ScreenDimensions;
        hiddenX = d.X * 5f;
    }

    private float hiddenX;

    public void ShowAndUpdateScores(bool wasWin)
    {
        WasWin = wasWin;
        var gc = GameController.Instance;
        if (wasWin && gc is not null && gc.CompletedLevel < int.MaxValue) gc.CompletedLevel = gc.CompletedLevel + 1;

        int distance = TotalDistanceManager.Instance?.TotalDistance ?? 0;
        string bestKey = TotalDistanceManager.BestDistanceKey(Levels.Instance?.CurrentLevelName ?? "");
        int best = Prefs.GetInt(bestKey, 0);
        bool record = distance > best;
        if (record) Prefs.SetInt(bestKey, best = distance);

        var c = CultureInfo.InvariantCulture;
        if (titleLabel is not null)
        {
            titleLabel.Text = GameTexts.Get(wasWin ? GameTexts.YouWin : GameTexts.Shredded);
            titleLabel.Color = wasWin ? Content.UiTheme.Accent : Content.UiTheme.Negative;
        }
        if (distanceLabel is not null) distanceLabel.Text = GameTexts.Format(GameTexts.Metres, distance.ToString("N0", c));
        if (bestLabel is not null) bestLabel.Text = record ? GameTexts.Get(GameTexts.NewRecord) : GameTexts.Format(GameTexts.Best, best.ToString("N0", c));
        Reward = CalculateReward(wasWin);
        wasMoneyTaken = false;
        PaidReward = 0;
        // The race's coins are settled here, not on a button: a player who quits on the card keeps them.
        PayRewardUpTo(Reward);
        if (rewardLabel is not null) rewardLabel.Text = "<sprite=0> " + Reward.ToString("N0", c);

        IsShown = true;
        ScoresShown.Invoke(wasWin);
        Invoke(Show, ShowDelay);
    }

    /// <summary>Slides the card in.</summary>
    public void Show()
    {
        if (content is null) return;
        GameObject.SetActive(true);
        Tween.Kill(content);
        Tween.AnchorMoveX(content, 0f, 0.45f).SetEase(Ease.OutBack);
        var sound = Audio.SoundManager.Instance;
        if (WasWin) sound?.PlayFanfareSound();
        sound?.PlayMoneyCountSound();
        Invoke(StopCountingSound, CountingSoundSeconds);
    }

    /// <summary>Seconds the coins are heard counting as the card comes in; then its buttons arrive with their sound.</summary>
    public const float CountingSoundSeconds = 1.2f;

    private void StopCountingSound()
    {
        Audio.SoundManager.Instance?.StopMoneyCountSound();
        Audio.SoundManager.Instance?.PlayShowingButtonSound();
    }

    /// <summary>Puts the card off screen at once.</summary>
    public void HideNow()
    {
        IsShown = false;
        if (content is null) return;
        Tween.Kill(content);
        content.AnchoredPosition = new Vector2(hiddenX, content.AnchoredPosition.Y);
    }

    /// <summary>Takes the coins and plays on: the same map again, from the start screen.</summary>
    public void Continue()
    {
        if (!IsShown) return;
        IsShown = false;
        PayRewardUpTo(Reward);
        Levels.Instance?.ReloadLevel();
    }

    /// <summary>
    /// Brings what this race has paid up to <paramref name="total"/> coins, paying only the difference (a
    /// multiplied reward after a video adds what the normal reward did not). Never pays twice.
    /// </summary>
    public void PayRewardUpTo(int total)
    {
        if (total <= PaidReward) return;
        CoinsManager.Instance?.AddCoins(total - PaidReward);
        PaidReward = total;
        wasMoneyTaken = true;
    }
}

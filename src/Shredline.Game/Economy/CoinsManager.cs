using Shredline.Engine.UI;
using Shredline.Game.Content;
using Shredline.Game.Core;
using Shredline.Game.Shredder;

namespace Shredline.Game.Economy;

/// <summary>
/// The coin wallet. The balance lives only in the store under "TotalCoins": every read goes to the
/// store and every change is written at once. Also the price function from which every coin amount
/// of the economy derives (<see cref="CountBonusUpgradeCost"/>).
/// <para>
/// The balance is never negative: sums stop at int.MaxValue instead of wrapping round, removals stop at
/// 0, and a negative balance found in the store reads as 0 (with a warning).
/// </para>
/// </summary>
public sealed class CoinsManager : Singleton<CoinsManager>
{
    /// <summary>Key of the balance in the store.</summary>
    public const string totalCoinsString = "TotalCoins";

    /// <summary>Put in front of the number on the balance label.</summary>
    public const string sprite0 = "";

    /// <summary>Label on which the balance is shown.</summary>
    public Label? totalCoinsText;

    /// <summary>The price curve; the loaded "PriceCurve" asset when not set.</summary>
    public LinearCurve? upgradePriceCurve;

    public int TotalCoins
    {
        get => PrefsX.GetInt(totalCoinsString, 0, 0, int.MaxValue);
        set => Prefs.SetInt(totalCoinsString, value);
    }

    /// <summary>The key exists from the first run of the app on.</summary>
    protected override void Start() => TotalCoins = TotalCoins;

    public void SaveMoney(int value) => TotalCoins = value;

    /// <summary>Spends the amount if the balance covers it; the label is left to the caller.</summary>
    public bool EnoughMoney(int subtractValue)
    {
        long rest = (long)TotalCoins - subtractValue;
        if (rest < 0) return false;
        TotalCoins = Clamp(rest);
        return true;
    }

    /// <summary>What the balance would be after taking the amount; nothing changes.</summary>
    public int SubtractValue(int subtractValue) => Clamp((long)TotalCoins - subtractValue);

    public void AddCoins(int value)
    {
        TotalCoins = Clamp((long)TotalCoins + value);
        UpdateTotalCoinsPanel();
    }

    /// <summary>Takes the amount (callers test the price first); more than the balance leaves 0.</summary>
    public void RemoveCoints(int value)
    {
        TotalCoins = Clamp(Math.Max(0L, (long)TotalCoins - value));
        UpdateTotalCoinsPanel();
    }

    /// <summary>Adds the amount times the multiplier drawn for the results video; the label is left to the caller.</summary>
    public void AddMultipliedCoins(int normalCoinsValue)
    {
        int multiplier = TotalDistanceManager.Instance?.MultiplierForCoins ?? 0;
        TotalCoins = Clamp((long)TotalCoins + (long)normalCoinsValue * multiplier);
    }

    /// <summary>Shows the balance; the argument has no effect.</summary>
    public void UpdateTotalCoinsPanel(int multiplier) => UpdateTotalCoinsPanel();

    public void UpdateTotalCoinsPanel()
    {
        if (totalCoinsText.IsAlive()) totalCoinsText.Text = sprite0 + TotalCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool IsUpgradeAvailable(int currentUpgradeLevel) => TotalCoins >= CountBonusUpgradeCost(currentUpgradeLevel);

    /// <summary>
    /// Price of the next level for an upgrade at currentLevelNumber: the price curve at
    /// (currentLevelNumber − 3), truncated toward zero, and capped at int.MaxValue.
    /// </summary>
    public static int CountBonusUpgradeCost(int currentLevelNumber)
    {
        var curve = Instance?.upgradePriceCurve ?? GameContent.PriceCurve;
        return PriceOf(curve, currentLevelNumber);
    }

    /// <summary>The price on a given curve (see <see cref="CountBonusUpgradeCost"/>).</summary>
    public static int PriceOf(LinearCurve curve, int currentLevelNumber)
    {
        double y = curve.Evaluate((float)((double)currentLevelNumber - 3));
        if (double.IsNaN(y)) return 0;
        return (int)Math.Clamp(Math.Truncate(y), int.MinValue, int.MaxValue);
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}

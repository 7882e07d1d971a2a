using Shredline.Game.Core;
using Shredline.Game.Services;
using Shredline.Game.Track;
using Shredline.Game.UI;
namespace Shredline.Game.Economy;

/// <summary>
/// The player's three upgrade levels (stored under "EngineLevel", "BoostLevel", "BonusCoinsLevel",
/// each starting at 1 and without upper bound), their purchase with coins, and their effect on the
/// player's car and on the level reward.
/// </summary>
public sealed class VehicleUpgradeSystem : Singleton<VehicleUpgradeSystem>
{
    public const string EngineLevelKey = "EngineLevel", BoostLevelKey = "BoostLevel", BonusCoinsLevelKey = "BonusCoinsLevel";

    /// <summary>Coins added to every level reward per level of the bonus-coins upgrade.</summary>
    public const int CoinsPerBonusLevel = 100;

    private int engineLevel = -1;
    private int boostLevel = -1;
    private int _bonusCoinsLevel = -1;

    /// <summary>Raised after a level changed (the upgrade and its new level).</summary>
    public readonly GameEvent<BonusType, int> LevelChanged = new(nameof(LevelChanged));

    public int EngineLevel
    {
        get => engineLevel == -1 ? engineLevel = ReadLevel(EngineLevelKey) : engineLevel;
        set => Store(ref engineLevel, EngineLevelKey, value, BonusType.Engine);
    }

    public int BoostLevel
    {
        get => boostLevel == -1 ? boostLevel = ReadLevel(BoostLevelKey) : boostLevel;
        set => Store(ref boostLevel, BoostLevelKey, value, BonusType.Boost);
    }

    public int BonusCoinsLevel
    {
        get => _bonusCoinsLevel == -1 ? _bonusCoinsLevel = ReadLevel(BonusCoinsLevelKey) : _bonusCoinsLevel;
        set => Store(ref _bonusCoinsLevel, BonusCoinsLevelKey, value, BonusType.BonusCoins);
    }

    /// <summary>A stored level, kept within 1..<see cref="PrefsX.MaxUpgradeLevel"/>.</summary>
    public static int ReadLevel(string key) => PrefsX.GetInt(key, 1, 1, PrefsX.MaxUpgradeLevel);

    private void Store(ref int cache, string key, int value, BonusType type)
    {
        Prefs.SetInt(key, value);
        cache = value;
        LevelChanged.Invoke(type, value);
    }

    /// <summary>The level of that upgrade; 0 for anything that is not exactly one upgrade.</summary>
    public int GetBonusLevel(BonusType type) => type switch
    {
        BonusType.Engine => EngineLevel,
        BonusType.Boost => BoostLevel,
        BonusType.BonusCoins => BonusCoinsLevel,
        _ => 0,
    };

    private void SetBonusLevel(BonusType type, int level)
    {
        switch (type)
        {
            case BonusType.Engine: EngineLevel = level; break;
            case BonusType.Boost: BoostLevel = level; break;
            case BonusType.BonusCoins: BonusCoinsLevel = level; break;
        }
    }

    public int UpgradeEngine()
    {
        UpgradeBonusIfAvailable(BonusType.Engine);
        return EngineLevel;
    }

    public int UpgradeBoost()
    {
        UpgradeBonusIfAvailable(BonusType.Boost);
        return BoostLevel;
    }

    public int UpgradeBonusCoins()
    {
        UpgradeBonusIfAvailable(BonusType.BonusCoins);
        return BonusCoinsLevel;
    }

    /// <summary>Buys one level of the upgrade when the wallet covers its price; otherwise nothing.</summary>
    public void UpgradeBonusIfAvailable(BonusType type)
    {
        int level = GetBonusLevel(type);
        if (level == 0) return;
        var wallet = CoinsManager.Instance;
        if (wallet is null || !wallet.IsUpgradeAvailable(level)) return;
        UpgradeBonus(type, level);
    }

    /// <summary>The purchase: the price of the current level leaves the wallet and the level rises by one.</summary>
    public void UpgradeBonus(BonusType type, int currentUpgradeLevel)
    {
        if (GetBonusLevel(type) == 0 || currentUpgradeLevel >= PrefsX.MaxUpgradeLevel) return;
        int price = CoinsManager.CountBonusUpgradeCost(currentUpgradeLevel);
        CoinsManager.Instance?.RemoveCoints(price);
        AnalyticsHelper.Instance?.SendUpgradeBoughtEvent(type.ToString(), price, currentUpgradeLevel, false);
        SetBonusLevel(type, currentUpgradeLevel + 1);
    }

    /// <summary>The mean of the three levels, truncated; at least 1.</summary>
    public int CalculateAverageLevel()
    {
        double mean = ((double)EngineLevel + BoostLevel + BonusCoinsLevel) / 3.0;
        int level = (int)Math.Clamp(Math.Truncate(mean), int.MinValue, int.MaxValue);
        return level <= 1 ? 1 : level;
    }

    /// <summary>Coins added to every level reward: 100 per bonus-coins level.</summary>
    public int CoinsFromUpgrades => (int)Math.Clamp((long)BonusCoinsLevel * CoinsPerBonusLevel, int.MinValue, int.MaxValue);

    /// <summary>Hands the player's levels to the car: engine and boost levels less one.</summary>
    public void SetVehicleForceMultipliers(CarController? car)
    {
        if (!car.IsAlive()) return;
        car.SetVehicleForceMultipliers(EngineLevel - 1, BoostLevel - 1, true);
    }

    /// <summary>After a watched upgrade video: the offered upgrade rises by one level, free.</summary>
    public void UpdateBonusAfterWatchingAdd()
    {
        var panel = MainUIController.Instance?.BonusPanelController ?? Object.FindFirstObjectByType<BonusPanelController>(true);
        if (panel is null) return;
        var type = panel.whichBonusTypeDisplayAsAd;
        int level = GetBonusLevel(type);
        if (level != 0) AnalyticsHelper.Instance?.SendUpgradeBoughtEvent(type.ToString(), 0, level, true);
        if (level != 0 && level < PrefsX.MaxUpgradeLevel) SetBonusLevel(type, level + 1);
        if (level != 0) AnalyticsHelper.Instance?.SendWatchedAdToGetEvent(type.ToString(), GetBonusLevel(type), AdDisplayState.Success);
        panel.DisableEnableButtons();
    }

    /// <summary>The upgrade video was closed early: reported, nothing granted.</summary>
    public void UpdateBonusAfterAdCancel() => ReportUnwatchedUpgradeVideo(AdDisplayState.Cancelled);

    /// <summary>The upgrade video could not be shown: reported, nothing granted.</summary>
    public void UpdateBonusAfterAdFailed() => ReportUnwatchedUpgradeVideo(AdDisplayState.Failed);

    private void ReportUnwatchedUpgradeVideo(AdDisplayState state)
    {
        var panel = MainUIController.Instance?.BonusPanelController ?? Object.FindFirstObjectByType<BonusPanelController>(true);
        if (panel is null || panel.whichBonusTypeDisplayAsAd == BonusType.None) return;
        var type = panel.whichBonusTypeDisplayAsAd;
        int level = GetBonusLevel(type);
        AnalyticsHelper.Instance?.SendWatchedAdToGetEvent(type.ToString(), level < int.MaxValue ? level + 1 : level, state);
    }
}

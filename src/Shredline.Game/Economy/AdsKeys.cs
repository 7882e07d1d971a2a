namespace Shredline.Game.Economy;

/// <summary>The placement names of the rewarded videos the game offers.</summary>
public static class AdsKeys
{
    public const string Video_WinMultiplier = "Video_WinMultiplier";
    public const string Video_FailMultiplier = "Video_FailMultiplier";
    public const string Video_UpgradeEngine = "Video_UpgradeEngine";
    public const string Video_UpgradeBoost = "Video_UpgradeBoost";
    public const string Video_UpgradeCoins = "Video_UpgradeCoins";
    public const string Video_TryModel = "Video_TryModel";

    /// <summary>Prefix of the generic ad button's placement; its level number follows.</summary>
    public const string LevelPrefix = "_Lvl_";

    /// <summary>The upgrade video's placement: engine and bonus coins have their own, anything else is the boost's.</summary>
    public static string ForUpgrade(BonusType type) => type switch
    {
        BonusType.Engine => Video_UpgradeEngine,
        BonusType.BonusCoins => Video_UpgradeCoins,
        _ => Video_UpgradeBoost,
    };
}

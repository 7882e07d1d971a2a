namespace Shredline.Game.Core;

/// <summary>The keys of the persistent store (field name = key text unless noted).</summary>
public static class PrefsKeys
{
    public static readonly string TutorialHoldToJump = "TutorialHoldToJump";
    public static readonly string SwipeToEject = "SwipeToEject";
    public static readonly string SwipeToEjectWasTwoTimesMissed = "SwipeToEjectWasTwoTimesMissed";
    public static readonly string SwipeTreeTimes = "SwipeTreeTimes";
    public static readonly string TapToMoveNedle = "TapToMoveNedle";
    public static readonly string HighestUnlockedLevel = "HighestUnlockedLevel";
    /// <summary>Prefix; followed by the map's index.</summary>
    public static readonly string LastTotalDistance = "LastTotalDistance_";
    /// <summary>Prefix; followed by the map's name.</summary>
    public static readonly string BestDistance = "BestDistance_";
    public static readonly string IsFirstLaunch = "IsFirstLaunch";
    public static readonly string IsSoundEnabled = "IsSoundEnabled";
    public static readonly string IsBuyUpgradesTutorialCompleted = "IsBuyUpgradesTutorialCompleted";
    public static readonly string LastInteractionTime = "LastInteractionTime";
    public static readonly string LastInterstitialTime = "LastInterstitialTime";
    public static readonly string AreBonusCoinsForWaitAvailable = "AreBonusCoinsForWaitAvailable";
    public static readonly string WasFirstNotificationSend = "WasFirstNotificationSend";
    public static readonly string CurrentCarIndex = "CurrentCarIndex";
    public static readonly string LastUnlockedCar = "LastUnlockedCar";
    public static readonly string TimeOfLastCarUnlocking = "TimeOfLastCarUnlocking";
    /// <summary>Reserved; never read or written.</summary>
    public static readonly string TimeOfOlderThenLastCarUnlocking = "TimeOfOlderThenLastCarUnlocking";
    public static readonly string WasCarPopupShown = "WasCarPopupShown";
    public static readonly string CurrentDummyIndex = "CurrentDummyIndex";
    public static readonly string LastUnlockedDummy = "LastUnlockedDummy";
    public static readonly string CurrentAmountOfKeys = "CurrentAmountOfKeys";
    /// <summary>The opponent's last name; the key text differs from the field name.</summary>
    public static readonly string LastEnemyName = "LastUsedName";
    /// <summary>Prefix; followed by the shop item's name and index.</summary>
    public static readonly string ItemIsUnlocked = "ItemIsUnlocked";
    public static readonly string ItemIsActive = "ItemIsActive";
    public static readonly string ItemIsReadyToTry = "ItemIsReadyToTry";
    public static readonly string PlayerCarId = "PlayerCarId";
    public static readonly string EnemyCarId = "EnemyCarId";
    public static readonly string CurrentEnemyCarIndex = "CurrentEnemyCarIndex";
    public static readonly string LastEnemyCarIndex = "LastEnemyCarIndex";
    /// <summary>A vector stored as three floats.</summary>
    public static readonly string LastPlayerUpgradeValues = "LastPlayerUpgradeValues";
    public static readonly string IsVibrationEnabled = "IsVibrationEnabled";
    public static readonly string GameQuality = "GameQuality";
    public static readonly string WasQualityEstablished = "WasQualityEstablished";

    // ---- garage and offline earnings ----

    /// <summary>The last moment the car-unlock timer read the wall clock (a stored moment).</summary>
    public static readonly string CarUnlockClockSeen = "CarUnlockClockSeen";
    /// <summary>The garage's last used car (-1 on a fresh install), the lent car's flag and the lent car.</summary>
    public static readonly string LastUsedCarIndex = "LastUsedCarIndex";
    public static readonly string UseTempCar = "UseTempCar";
    public static readonly string LastTempCarIndex = "LastTempCarIndex";
}

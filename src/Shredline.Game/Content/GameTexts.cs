using Shredline.Engine;

namespace Shredline.Game.Content;

/// <summary>
/// The interface's words, from the text table ("Texts"): one table per language, each text under a key.
/// <see cref="Language"/> picks the table; a text the chosen language lacks comes from the default
/// language, which must hold every key. Texts with a "{0}" take one value.
/// </summary>
public static class GameTexts
{
    public const string TapToPlay = nameof(TapToPlay);
    public const string Upgrades = nameof(Upgrades);
    public const string UpgradeEngine = nameof(UpgradeEngine);
    public const string UpgradeBoost = nameof(UpgradeBoost);
    public const string UpgradeCoins = nameof(UpgradeCoins);
    /// <summary>An upgrade's level: {0} is the number.</summary>
    public const string UpgradeLevel = nameof(UpgradeLevel);
    /// <summary>The free upgrade after a video: {0} is the video icon.</summary>
    public const string UpgradeFree = nameof(UpgradeFree);
    public const string BuyFirstUpgrade = nameof(BuyFirstUpgrade);
    /// <summary>The game's version: {0} is "major.minor".</summary>
    public const string Version = nameof(Version);
    /// <summary>A roadside distance board: {0} is the distance.</summary>
    public const string DistanceBoard = nameof(DistanceBoard);
    public const string Race = nameof(Race);
    public const string Skip = nameof(Skip);
    public const string HoldToDrive = nameof(HoldToDrive);
    public const string Distance = nameof(Distance);
    public const string Continue = nameof(Continue);
    public const string YouWin = nameof(YouWin);
    public const string Shredded = nameof(Shredded);
    public const string NewRecord = nameof(NewRecord);
    /// <summary>The map's best distance: {0} is the distance with its flag.</summary>
    public const string Best = nameof(Best);
    /// <summary>A distance in metres: {0} is the number.</summary>
    public const string Metres = nameof(Metres);
    public const string QuitQuestion = nameof(QuitQuestion);
    public const string ProgressSaved = nameof(ProgressSaved);
    public const string Yes = nameof(Yes);
    public const string No = nameof(No);
    public const string Paused = nameof(Paused);
    public const string PausedHint = nameof(PausedHint);

    // ---- results and rewarded videos ----

    /// <summary>The coins after a watched video: {0} is the amount with its coin.</summary>
    public const string Earned = nameof(Earned);
    /// <summary>The reward's multiplier: {0} is the number.</summary>
    public const string Multiplier = nameof(Multiplier);
    public const string ResultsCoins = nameof(ResultsCoins);
    public const string ResultsBonus = nameof(ResultsBonus);
    public const string ResultsStunts = nameof(ResultsStunts);
    public const string NextLevel = nameof(NextLevel);
    public const string NewMapUnlocked = nameof(NewMapUnlocked);
    public const string LetsGo = nameof(LetsGo);
    public const string PleaseWait = nameof(PleaseWait);
    public const string VideoFailed = nameof(VideoFailed);
    public const string VideoCanceled = nameof(VideoCanceled);
    public const string Ok = nameof(Ok);
    public const string VideoAd = nameof(VideoAd);
    public const string VideoTitle = nameof(VideoTitle);
    public const string VideoTagLine = nameof(VideoTagLine);
    /// <summary>A rewarded video's countdown: {0} is the seconds left.</summary>
    public const string VideoRewardIn = nameof(VideoRewardIn);
    /// <summary>An interstitial's countdown: {0} is the seconds left.</summary>
    public const string VideoEndsIn = nameof(VideoEndsIn);
    public const string VideoClose = nameof(VideoClose);

    // ---- stunt popups ----
    public const string StuntEarlyShift = nameof(StuntEarlyShift);
    public const string StuntPerfectShift = nameof(StuntPerfectShift);
    public const string StuntGoodShift = nameof(StuntGoodShift);
    public const string StuntLateShift = nameof(StuntLateShift);
    public const string StuntEarlyStart = nameof(StuntEarlyStart);
    public const string StuntPerfectStart = nameof(StuntPerfectStart);
    public const string StuntGoodStart = nameof(StuntGoodStart);
    public const string StuntLateStart = nameof(StuntLateStart);
    public const string StuntCloseOne = nameof(StuntCloseOne);
    public const string StuntNiceLanding = nameof(StuntNiceLanding);
    public const string StuntPerfectLanding = nameof(StuntPerfectLanding);
    /// <summary>The second line of a two-turn landing's popup.</summary>
    public const string StuntDoubleFlip = nameof(StuntDoubleFlip);
    public const string StuntJumpSpeed = nameof(StuntJumpSpeed);
    public const string StuntKey = nameof(StuntKey);
    public const string StuntChest = nameof(StuntChest);
    public const string StuntBagOfCoins = nameof(StuntBagOfCoins);
    /// <summary>The popup of the distance flown; the queue shows it alone at the end of the race.</summary>
    public const string StuntTotalDistance = nameof(StuntTotalDistance);
    // ---- tutorials, settings and the map choice ----
    public const string TutorialNeedle = nameof(TutorialNeedle);
    public const string TutorialHoldToStunt = nameof(TutorialHoldToStunt);
    public const string TipRev = nameof(TipRev);
    public const string TipGood = nameof(TipGood);
    public const string TipKeepItThere = nameof(TipKeepItThere);
    public const string TipRevLess = nameof(TipRevLess);
    public const string SettingSound = nameof(SettingSound);
    public const string SettingVibration = nameof(SettingVibration);
    public const string SettingQuality = nameof(SettingQuality);
    public const string QualityHigh = nameof(QualityHigh);
    public const string QualityLow = nameof(QualityLow);
    public const string SwitchOn = nameof(SwitchOn);
    public const string SwitchOff = nameof(SwitchOff);
    public const string ChooseMap = nameof(ChooseMap);
    public const string MapLocked = nameof(MapLocked);
    public const string Back = nameof(Back);
    /// <summary>The name over the player's own car.</summary>
    public const string PlayerName = nameof(PlayerName);
    // ---- garage, new-car popup, offline earnings, notifications ----
    public const string Garage = nameof(Garage);
    public const string NextCar = nameof(NextCar);
    /// <summary>The try-a-car offer: {0} is the video icon.</summary>
    public const string TryCar = nameof(TryCar);
    public const string SelectCar = nameof(SelectCar);
    public const string CarSelected = nameof(CarSelected);
    public const string GarageCars = nameof(GarageCars);
    public const string GaragePaints = nameof(GaragePaints);
    public const string GarageDriver = nameof(GarageDriver);
    public const string DummyName = nameof(DummyName);
    public const string NewCarUnlocked = nameof(NewCarUnlocked);
    public const string NewCarGreat = nameof(NewCarGreat);
    public const string OfflineTitle = nameof(OfflineTitle);
    public const string OfflineSubtitle = nameof(OfflineSubtitle);
    /// <summary>The earnings after the video: {0} is the amount.</summary>
    public const string OfflineEarned = nameof(OfflineEarned);
    /// <summary>The results screen's upgrade bonus: {0} is the coins.</summary>
    public const string UpgradeCoinsBonus = nameof(UpgradeCoinsBonus);
    public const string NotificationCoinsTitle = nameof(NotificationCoinsTitle);
    public const string NotificationCoinsText = nameof(NotificationCoinsText);
    public const string NotificationCarTitle = nameof(NotificationCarTitle);
    public const string NotificationCarText = nameof(NotificationCarText);

    // ---- the desktop's own ads (promo cards) ----

    public const string PromoAd = nameof(PromoAd);
    public const string PromoCrossPromo = nameof(PromoCrossPromo);
    public const string PromoMapTitle = nameof(PromoMapTitle);
    /// <summary>{0} is the map's name.</summary>
    public const string PromoMapBody = nameof(PromoMapBody);
    public const string PromoCarTitle = nameof(PromoCarTitle);
    /// <summary>{0} is the car's name.</summary>
    public const string PromoCarBody = nameof(PromoCarBody);
    public const string PromoAllTitle = nameof(PromoAllTitle);
    /// <summary>{0} is the map's name.</summary>
    public const string PromoAllBody = nameof(PromoAllBody);
    /// <summary>{0} is the map's name.</summary>
    public const string PromoBannerMap = nameof(PromoBannerMap);
    /// <summary>{0} is the car's name.</summary>
    public const string PromoBannerCar = nameof(PromoBannerCar);
    /// <summary>{0} is the seconds until the card may be closed.</summary>
    public const string PromoSkipIn = nameof(PromoSkipIn);
    public const string PromoClose = nameof(PromoClose);

    // ---- the developer console ----
    public const string ConsoleExit = nameof(ConsoleExit);
    public const string ConsoleResetEnemyCar = nameof(ConsoleResetEnemyCar);
    public const string ConsoleAddCoins = nameof(ConsoleAddCoins);
    public const string ConsoleChangeLevel = nameof(ConsoleChangeLevel);
    public const string ConsoleEnemyCar = nameof(ConsoleEnemyCar);
    public const string ConsolePlayerCar = nameof(ConsolePlayerCar);
    public const string ConsoleEnemyBoostOn = nameof(ConsoleEnemyBoostOn);
    public const string ConsoleEnemyBoostOff = nameof(ConsoleEnemyBoostOff);
    public const string ConsoleCodePrompt = nameof(ConsoleCodePrompt);
    public const string ConsoleCancel = nameof(ConsoleCancel);
    /// <summary>The countdown's last label, shown as the cars start.</summary>
    public const string Go = nameof(Go);

    /// <summary>Every key the game uses; the texts with a value have a "{0}".</summary>
    public static readonly (string Key, bool TakesValue)[] Keys =
    {
        (TapToPlay, false), (Upgrades, false), (UpgradeEngine, false), (UpgradeBoost, false), (UpgradeCoins, false),
        (UpgradeLevel, true), (UpgradeFree, true), (BuyFirstUpgrade, false), (Version, true), (DistanceBoard, true),
        (Race, false), (Skip, false), (HoldToDrive, false), (Distance, false), (Continue, false),
        (YouWin, false), (Shredded, false), (NewRecord, false), (Best, true), (Metres, true),
        (QuitQuestion, false), (ProgressSaved, false), (Yes, false), (No, false), (Paused, false), (PausedHint, false),
        // results and rewarded videos
        (Earned, true), (Multiplier, true), (ResultsCoins, false), (ResultsBonus, false), (ResultsStunts, false),
        (NextLevel, false), (NewMapUnlocked, false), (LetsGo, false), (PleaseWait, false), (VideoFailed, false),
        (VideoCanceled, false), (Ok, false), (VideoAd, false), (VideoTitle, false), (VideoTagLine, false), (VideoRewardIn, true),
        (VideoEndsIn, true), (VideoClose, false),
        // stunt popups
        (StuntEarlyShift, false), (StuntPerfectShift, false), (StuntGoodShift, false), (StuntLateShift, false),
        (StuntEarlyStart, false), (StuntPerfectStart, false), (StuntGoodStart, false), (StuntLateStart, false),
        (StuntCloseOne, false), (StuntNiceLanding, false), (StuntPerfectLanding, false), (StuntDoubleFlip, false),
        (StuntJumpSpeed, false), (StuntKey, false), (StuntChest, false), (StuntBagOfCoins, false), (StuntTotalDistance, false),
        // tutorials, settings and the map choice
        (TutorialNeedle, false), (TutorialHoldToStunt, false), (TipRev, false), (TipGood, false), (TipKeepItThere, false),
        (TipRevLess, false), (SettingSound, false), (SettingVibration, false), (SettingQuality, false), (QualityHigh, false),
        (QualityLow, false), (SwitchOn, false), (SwitchOff, false), (ChooseMap, false), (MapLocked, false), (Back, false),
        (PlayerName, false),
        // the desktop's own ads
        (PromoAd, false), (PromoCrossPromo, false), (PromoMapTitle, false), (PromoMapBody, true), (PromoCarTitle, false),
        (PromoCarBody, true), (PromoAllTitle, false), (PromoAllBody, true), (PromoBannerMap, true), (PromoBannerCar, true),
        (PromoSkipIn, true), (PromoClose, false),
        // the developer console
        (ConsoleExit, false), (ConsoleResetEnemyCar, false), (ConsoleAddCoins, false), (ConsoleChangeLevel, false),
        (ConsoleEnemyCar, false), (ConsolePlayerCar, false), (ConsoleEnemyBoostOn, false), (ConsoleEnemyBoostOff, false),
        (ConsoleCodePrompt, false), (ConsoleCancel, false),
        // garage, new-car popup, offline earnings, notifications
        (Garage, false), (NextCar, false), (TryCar, true), (SelectCar, false), (CarSelected, false),
        (GarageCars, false), (GaragePaints, false), (GarageDriver, false), (DummyName, false), (NewCarUnlocked, false),
        (NewCarGreat, false), (OfflineTitle, false), (OfflineSubtitle, false), (OfflineEarned, true), (UpgradeCoinsBonus, true),
        (NotificationCoinsTitle, false), (NotificationCoinsText, false), (NotificationCarTitle, false), (NotificationCarText, false),
        (Go, false),
    };

    /// <summary>The language in use; null (or a language the table lacks) means the default language.</summary>
    public static string? Language { get; set; }

    /// <summary>The text under key in the current language.</summary>
    public static string Get(string key) => GameContent.Texts.Get(Language, key);

    /// <summary>The text under key with its "{0}" replaced by value.</summary>
    public static string Format(string key, string value) => Get(key).Replace("{0}", value, StringComparison.Ordinal);
}

/// <summary>The text table as loaded: every language's texts by key.</summary>
public sealed class TextTable
{
    public const string AssetName = "Texts";

    private readonly Dictionary<string, Dictionary<string, string>> languages;

    private TextTable(string defaultLanguage, Dictionary<string, Dictionary<string, string>> languages)
    {
        DefaultLanguage = defaultLanguage;
        this.languages = languages;
    }

    public string DefaultLanguage { get; }

    public IReadOnlyCollection<string> Languages => languages.Keys;

    /// <summary>The text under key in language (or the default language); the key itself for a key no table holds.</summary>
    public string Get(string? language, string key)
    {
        if (language is not null && languages.TryGetValue(language, out var texts) && texts.TryGetValue(key, out var text)) return text;
        return languages[DefaultLanguage].TryGetValue(key, out var fallback) ? fallback : key;
    }

    public static TextTable Load(string name = AssetName) => Read(AssetNode.Open(name));

    /// <summary>Reads and checks the table: the default language holds every key, no table holds an unknown key, and texts that take a value have "{0}".</summary>
    public static TextTable Read(AssetNode root)
    {
        var defaultNode = root["defaultLanguage"];
        string defaultLanguage = defaultNode.String();
        var languageNode = root["languages"];
        var languages = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var (language, table) in languageNode.Members())
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in table.Members())
            {
                int k = Array.FindIndex(GameTexts.Keys, e => e.Key == key);
                if (k < 0) throw value.Error("is not a text the game uses");
                string text = value.String();
                if (GameTexts.Keys[k].TakesValue && !text.Contains("{0}", StringComparison.Ordinal))
                    throw value.Error($"needs \"{{0}}\" where its value goes, got \"{text}\"");
                texts[key] = text;
            }
            languages[language] = texts;
        }
        if (!languages.TryGetValue(defaultLanguage, out var defaults))
            throw defaultNode.Error($"'{defaultLanguage}' is not one of the languages ({string.Join(", ", languages.Keys)})");
        foreach (var (key, _) in GameTexts.Keys)
            if (!defaults.ContainsKey(key)) _ = languageNode[defaultLanguage][key]; // throws: "field 'languages.en.KEY' is missing"
        return new TextTable(defaultLanguage, languages);
    }
}

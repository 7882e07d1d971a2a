using Shredline.Game.UI;
namespace Shredline.Game.Content;

/// <summary>
/// Names of the interface sprites, shared by the scene builders and the window renderer (which makes
/// a sprite for every name it knows). Sprites are drawn upright: a needle or a tick points up (+y)
/// from the bottom of its rectangle, and the element's rotation turns it.
/// </summary>
public static class SpriteNames
{
    // ---- gauge ----

    /// <summary>The round face of the speedometer (dial background with the scale).</summary>
    public const string GaugeFace = "gauge_face";

    /// <summary>The rev needle, pointing up from the bottom centre of its rectangle.</summary>
    public const string Needle = "needle";

    /// <summary>The cap over the middle of the gauge.</summary>
    public const string GaugeHub = "gauge_hub";

    /// <summary>Fallback of the inner disc before the tuning's sprite is put on it.</summary>
    public const string Disc = "disc";

    /// <summary>Fallback of the arc above the gauge.</summary>
    public const string Arc = "arc";

    /// <summary>Fallback of the growing ring before a grade's sprite is put on it.</summary>
    public const string Ring = "ring";

    /// <summary>A zone-boundary tick, pointing up from the bottom centre of its rectangle.</summary>
    public const string Marker = "marker";

    /// <summary>A full ring band in the early/good colour; drawn radially filled, it becomes an arc of the scale.</summary>
    public const string ZoneYellow = "zone_yellow";

    /// <summary>A full ring band in the perfect colour; drawn radially filled, it becomes an arc of the scale.</summary>
    public const string ZoneGreen = "zone_green";

    /// <summary>Rounded plate behind the race number.</summary>
    public const string PanelPill = "panel_pill";

    // ---- buttons and icons ----

    public const string ButtonRound = "button_round";
    public const string IconSkip = "icon_skip";
    public const string IconSettings = "icon_settings";

    /// <summary>Track and handle of a slider.</summary>
    public const string SliderTrack = "slider_track";
    public const string SliderFill = "slider_fill";
    public const string SliderHandle = "slider_handle";

    // ---- start screen ----

    /// <summary>Background card of an upgrade button that can be bought (or offers its video).</summary>
    public const string UpgradeButton = "button_upgrade";

    /// <summary>Background card of an upgrade button that is too expensive.</summary>
    public const string UpgradeButtonGrey = "button_upgrade_grey";

    /// <summary>The card behind the block of upgrade buttons.</summary>
    public const string PanelCard = "panel_card";

    // ---- tutorials, settings, map choice and emoji ----

    /// <summary>The tutorial's pointing hand, the fingertip at the top centre of its rectangle.</summary>
    public const string TutorialHand = "tutorial_hand";

    /// <summary>The ring that spreads under the tutorial hand's fingertip.</summary>
    public const string TouchRipple = "touch_ripple";

    public const string IconSoundOn = "icon_sound_on";
    public const string IconSoundOff = "icon_sound_off";
    public const string IconVibrationOn = "icon_vibration_on";
    public const string IconVibrationOff = "icon_vibration_off";
    public const string IconQualityHigh = "icon_quality_high";
    public const string IconQualityLow = "icon_quality_low";
    public const string IconMap = "icon_map";
    /// <summary>The padlock (the inline lock icon).</summary>
    public const string IconLock = "lock";
    public const string IconEmoji = "icon_emoji";

    /// <summary>An emoji face: this prefix and the emoji's name in lower case ("emoji_fun").</summary>
    public static readonly string EmojiPrefix = "emoji_";

    public static string Emoji(EmojiType e) => EmojiNames[(int)e];

    private static readonly string[] EmojiNames = BuildEmojiNames();

    private static string[] BuildEmojiNames()
    {
        var values = Enum.GetValues<EmojiType>();
        var names = new string[values.Length];
        foreach (var v in values) names[(int)v] = EmojiPrefix + v.ToString().ToLowerInvariant();
        return names;
    }

    // ---- results ----

    /// <summary>Prefix of a map's preview picture; the map's name follows. The window renders the map into it.</summary>
    public static readonly string MapPreviewPrefix = "map_preview:";

    /// <summary>The preview picture of the map with this name.</summary>
    public static string MapPreview(string map) => MapPreviewPrefix + map;

    /// <summary>
    /// Sprites shown inside labels through "&lt;sprite=N&gt;" tags, by index. The renderer keeps the
    /// same table (index → name).
    /// </summary>
    public static class Inline
    {
        public const int Coin = 0, Arrow = 1, Star = 2, Flag = 3, Key = 4, Video = 5, Engine = 6,
            Boost = 7, BonusCoins = 8, Gear = 9, Trophy = 10, Lock = 11;

        /// <summary>Names of the inline sprites, at their indices.</summary>
        public static readonly string[] Names =
        [
            "coin", "arrow", "star", "flag", "key", "video", "engine",
            "boost", "bonuscoins", "gear", "trophy", "lock",
        ];

        private static readonly string[] Tags = BuildTags();

        /// <summary>The rich-text tag that shows inline sprite index ("&lt;sprite=0&gt;" for the coin).</summary>
        public static string Tag(int index) =>
            (uint)index < (uint)Tags.Length ? Tags[index] : "<sprite=" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ">";

        private static string[] BuildTags()
        {
            var tags = new string[Names.Length];
            for (int i = 0; i < tags.Length; i++) tags[i] = "<sprite=" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ">";
            return tags;
        }
    }
}

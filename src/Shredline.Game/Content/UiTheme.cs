namespace Shredline.Game.Content;

/// <summary>
/// The look of the interface on its 1080 x 1920 portrait canvas: one palette, one type scale and
/// one spacing unit, so that every screen reads as the same game.
/// </summary>
public static class UiTheme
{
    // Palette: warm arcade yellow on deep blue-violet panels.
    public static readonly Color PanelDark = Color.FromHex("#1B1F3BE6");
    public static readonly Color PanelMid = Color.FromHex("#2C3366F0");
    public static readonly Color Accent = Color.FromHex("#FFC93C");
    public static readonly Color AccentDark = Color.FromHex("#E08E0B");
    public static readonly Color Positive = Color.FromHex("#3DDC84");
    public static readonly Color Negative = Color.FromHex("#FF5A5F");
    public static readonly Color Disabled = Color.FromHex("#7A7F99");
    public static readonly Color Text = Color.FromHex("#FFFFFF");
    public static readonly Color TextMuted = Color.FromHex("#C9CCE0");
    public static readonly Color Outline = Color.FromHex("#0E1126");

    // Grade colours of the gearbox (gauge disc, arc, popups).
    public static readonly Color GradeEarly = Color.FromHex("#FFD23F");
    public static readonly Color GradePerfect = Color.FromHex("#3DDC84");
    public static readonly Color GradeLate = Color.FromHex("#FF5A5F");

    // Type scale (canvas units).
    public const float TextHuge = 220f, TextTitle = 96f, TextLarge = 72f, TextBody = 52f, TextSmall = 40f;

    // Spacing: everything sits on a 24-unit grid; screen edges keep 48.
    public const float Unit = 24f, Margin = 48f, CornerRadius = 28f;
}

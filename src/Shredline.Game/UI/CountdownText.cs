using System.Globalization;
using Shredline.Engine.UI;

namespace Shredline.Game.UI;

/// <summary>
/// A timer shown as "mm:ss", or "hh:mm:ss" from an hour up, in three labels of two digits each, so
/// that a countdown ticking every second makes no garbage: every two-digit text is made once.
/// </summary>
public sealed class CountdownText : Component
{
    public Label? hours, minutes, seconds;

    /// <summary>The colon after the hours, hidden with them below an hour.</summary>
    public GameObject? hoursGroup;

    /// <summary>Moved by <see cref="hoursShift"/> while the hours show, so the whole text stays centred.</summary>
    public RectTransform? content;
    public float hoursShift;

    private static readonly string[] TwoDigits = BuildTwoDigits();

    /// <summary>The seconds shown last (-1 before the first).</summary>
    public int Shown { get; private set; } = -1;

    /// <summary>The text as it reads (for tests and logs).</summary>
    public string Text => hoursGroup is { ActiveSelf: true } && hours is not null
        ? hours.Text + ":" + minutes?.Text + ":" + seconds?.Text
        : minutes?.Text + ":" + seconds?.Text;

    /// <summary>Shows a number of seconds; negative shows zero.</summary>
    public void Set(int totalSeconds)
    {
        int s = Math.Max(0, totalSeconds);
        if (s == Shown) return;
        Shown = s;
        int h = s / 3600, m = s / 60 % 60, sec = s % 60;
        bool showHours = s >= 3600;
        if (hoursGroup.IsAlive() && hoursGroup.ActiveSelf != showHours) hoursGroup.SetActive(showHours);
        if (content.IsAlive()) content.AnchoredPosition = new Vector2(showHours ? hoursShift : 0f, content.AnchoredPosition.Y);
        if (hours.IsAlive()) hours.Text = h < 100 ? TwoDigits[h] : h.ToString(CultureInfo.InvariantCulture);
        if (minutes.IsAlive()) minutes.Text = TwoDigits[m];
        if (seconds.IsAlive()) seconds.Text = TwoDigits[sec];
    }

    private static string[] BuildTwoDigits()
    {
        var t = new string[100];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return t;
    }
}

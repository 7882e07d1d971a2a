using System.Globalization;
using Shredline.Game.Hosting;

namespace Shredline.Game.Core;

/// <summary>
/// Moments kept in the store and timer texts. A moment is stored as the text of a signed 64-bit
/// number: universal-time ticks (100 ns since 1 January of year 1) with the top bit set to mark the
/// value as local time, so the text is negative.
/// </summary>
public static class TimeUtility
{
    private const long LocalKindBit = unchecked((long)0x8000000000000000UL);
    private const long TicksMask = 0x3FFFFFFFFFFFFFFFL;

    /// <summary>Lets tests move the clock of the running game; the wall clock otherwise.</summary>
    public static Func<DateTime> Now
    {
        get => GameSession.Current.Now;
        set => GameSession.Current.Now = value;
    }

    /// <summary>
    /// <see cref="Now"/> in universal time. On the machine's clock it is read as such, which is much
    /// cheaper than the local time and its conversion, for the few readers that run every frame.
    /// </summary>
    public static DateTime UtcNow()
    {
        var now = GameSession.Current.Now;
        return ReferenceEquals(now, GameSession.WallClock) ? DateTime.UtcNow : now().ToUniversalTime();
    }

    /// <summary>The stored text of a local moment.</summary>
    public static string ToMomentText(DateTime local)
    {
        long utcTicks = local.ToUniversalTime().Ticks;
        return (utcTicks | LocalKindBit).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a moment text back as local time; false when the text is not such a number.</summary>
    public static bool TryParseMoment(string text, out DateTime local)
    {
        local = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long raw)) return false;
        long ticks = raw & TicksMask;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        local = new DateTime(ticks, DateTimeKind.Utc).ToLocalTime();
        return true;
    }

    /// <summary>Stores the current local moment under the key and flushes the store.</summary>
    public static void SaveDateInPrefs(string prefsKey)
    {
        Prefs.SetString(prefsKey, ToMomentText(Now()));
        Prefs.Save();
    }

    /// <summary>The stored moment, or now when the key is missing or does not hold a moment.</summary>
    public static DateTime LoadTimeOfLastInteraction(string prefsKey)
    {
        if (Prefs.HasKey(prefsKey))
        {
            var text = Prefs.GetString(prefsKey, "");
            if (TryParseMoment(text, out var moment)) return moment;
            Log.Warning($"Stored moment '{prefsKey}' is not a moment ('{text}'); counting from now.");
        }
        return Now();
    }

    /// <summary>Seconds from the stored moment to now (about 0 when the key is missing).</summary>
    public static float GetTimeIntervalFromLastSaveInSeconds(string prefsKey)
    {
        var then = LoadTimeOfLastInteraction(prefsKey);
        return (float)(Now().ToUniversalTime() - then.ToUniversalTime()).TotalSeconds;
    }

    /// <summary>"mm:ss" below an hour, "hh:mm:ss" from an hour on; every field at least two digits.</summary>
    public static string GetTimeAsString(int timeIntervalInSeconds)
    {
        int s = timeIntervalInSeconds;
        int h = s / 3600;
        int m = s / 60 - h * 60;
        int sec = s % 60;
        var c = CultureInfo.InvariantCulture;
        return s >= 3600
            ? h.ToString("00", c) + ":" + m.ToString("00", c) + ":" + sec.ToString("00", c)
            : m.ToString("00", c) + ":" + sec.ToString("00", c);
    }
}

using Shredline.Game.Core;
namespace Shredline.Game.Economy;

/// <summary>
/// The wall-clock time counted towards the next car since the last unlock ("TimeOfLastCarUnlocking").
/// The last moment the clock was read is kept too ("CarUnlockClockSeen", stored when the game pauses,
/// quits or reloads its scene): when the wall clock is found earlier than that moment it was moved
/// back, and the unlock moment moves back by as much, so the time already counted is kept. Time
/// counted therefore never shrinks, and it only grows as the clock runs forward: moving the clock
/// back neither unlocks a car early nor loses time towards one that was nearly or already due.
/// Reading the clock does not touch the store except when it was moved back.
/// </summary>
public sealed class CarUnlockClock
{
    private DateTime anchorUtc;
    private DateTime seenUtc;
    private bool loaded;

    /// <summary>The unlock moment, starting it now when none is stored (or the stored one is unreadable).</summary>
    public void Load()
    {
        var now = NowUtc();
        if (!TryRead(PrefsKeys.TimeOfLastCarUnlocking, out anchorUtc))
        {
            anchorUtc = now;
            TimeUtility.SaveDateInPrefs(PrefsKeys.TimeOfLastCarUnlocking);
        }
        if (!TryRead(CarUnlockClockSeenKey, out seenUtc) || seenUtc < anchorUtc) seenUtc = anchorUtc;
        loaded = true;
    }

    /// <summary>Key of the last moment the clock was read.</summary>
    public static string CarUnlockClockSeenKey => PrefsKeys.CarUnlockClockSeen;

    /// <summary>Whole seconds counted since the last unlock (never negative).</summary>
    public int ElapsedSeconds()
    {
        if (!loaded) Load();
        var now = NowUtc();
        if (now < seenUtc)
        {
            // The clock went back: keep what was counted up to the last reading.
            anchorUtc -= seenUtc - now;
            Prefs.SetString(PrefsKeys.TimeOfLastCarUnlocking, TimeUtility.ToMomentText(anchorUtc.ToLocalTime()));
            Log.Warning("The wall clock went back; the time counted towards the next car is kept.");
        }
        seenUtc = now;
        double s = (now - anchorUtc).TotalSeconds;
        return s <= 0 ? 0 : s >= int.MaxValue ? int.MaxValue : (int)s;
    }

    /// <summary>A car unlocked now: counting starts again.</summary>
    public void Restart()
    {
        anchorUtc = seenUtc = NowUtc();
        loaded = true;
        Prefs.SetString(PrefsKeys.TimeOfLastCarUnlocking, TimeUtility.ToMomentText(anchorUtc.ToLocalTime()));
        SaveSeen();
    }

    /// <summary>Stores the last reading (when the game pauses, quits or reloads).</summary>
    public void SaveSeen()
    {
        if (!loaded) return;
        Prefs.SetString(CarUnlockClockSeenKey, TimeUtility.ToMomentText(seenUtc.ToLocalTime()));
    }

    private static DateTime NowUtc() => TimeUtility.UtcNow();

    private static bool TryRead(string key, out DateTime utc)
    {
        utc = default;
        if (!Prefs.HasKey(key) || !TimeUtility.TryParseMoment(Prefs.GetString(key, ""), out var local)) return false;
        utc = local.ToUniversalTime();
        return true;
    }
}

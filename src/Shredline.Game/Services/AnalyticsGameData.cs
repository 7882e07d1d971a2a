using System.Globalization;
using Shredline.Game.Core;

namespace Shredline.Game.Services;

/// <summary>
/// The stored counters the level events carry: finished attempts per level, the videos watched to
/// continue a level (never written by this game, so it reads 0), and the highest level started.
/// </summary>
public static class AnalyticsGameData
{
    public const string TotalAttemptsPrefix = "AnalyticsData_TotalAttempts_Lvl";
    public const string WatchedAdsToContinuePrefix = "AnalyticsData_WatchedAdsToContinue_Lvl";
    public const string MaxLevelPlayedKey = "AnalyticsData_MaxLevelPlayed";

    public static string TotalAttemptsKey(int level) => TotalAttemptsPrefix + level.ToString(CultureInfo.InvariantCulture);

    public static string WatchedAdsToContinueKey(int level) => WatchedAdsToContinuePrefix + level.ToString(CultureInfo.InvariantCulture);

    public static int GetTotalAttempts(int level) => PrefsX.GetInt(TotalAttemptsKey(level), 0, 0, int.MaxValue);

    /// <summary>Counts one more finished attempt of the level and returns the new total.</summary>
    public static int AddAttempt(int level)
    {
        int attempts = GetTotalAttempts(level);
        if (attempts < int.MaxValue) attempts++;
        PrefsX.SetInt(TotalAttemptsKey(level), attempts);
        return attempts;
    }

    public static int GetWatchedAdsToContinue(int level) => PrefsX.GetInt(WatchedAdsToContinueKey(level), 0, 0, int.MaxValue);

    public static int MaxLevelPlayed => PrefsX.GetInt(MaxLevelPlayedKey, 0, 0, int.MaxValue);

    /// <summary>Raises the highest level started to level; never lowers it.</summary>
    public static void RaiseMaxLevelPlayed(int level)
    {
        if (level > MaxLevelPlayed) PrefsX.SetInt(MaxLevelPlayedKey, level);
    }
}

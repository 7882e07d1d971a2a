using System.Globalization;
using Shredline.Game.Core;

namespace Shredline.Game.Shredder;

/// <summary>
/// The score of a race: the distance the player's car has travelled, a whole number of units (its
/// world z, truncated). Keeps per map the last and the best distance in the store, shows them as
/// marker lines across the track when the race starts, and draws the coin multiplier that the
/// results offer for a video.
/// <para>
/// The race's distance is final when the total-distance popup comes up (the stunt controller raises it
/// when the shredder catches a car): the popup stops the counting and saves the distance, once a race.
/// </para>
/// </summary>
public sealed class TotalDistanceManager : Singleton<TotalDistanceManager>
{
    /// <summary>The distance read for a map that has no stored one (a line 20 units behind the start).</summary>
    public const int NoDistance = -20;

    public GameObject? BestDistanceLine;
    public GameObject? LastDistanceLine;
    public GameObject? LastAndBestDistanceLine;

    /// <summary>While true, <see cref="TotalDistance"/> follows the player's car.</summary>
    public bool isDistanceCounting = true;

    private bool isCurrentDistanceBetterThenLast;

    /// <summary>The distance of the running race.</summary>
    public int TotalDistance { get; private set; }

    /// <summary>Factor of the video-multiplied reward: 4 or 5 once drawn, 0 before.</summary>
    public int MultiplierForCoins { get; internal set; }

    /// <summary>The race's distance beats the map's stored best (set when the distance is saved).</summary>
    public bool IsCurrentDistanceBetterThenLast => isCurrentDistanceBetterThenLast;

    public bool IsCurrentDistanceIsRecord => isCurrentDistanceBetterThenLast;

    /// <summary>Store key of the last distance on the map with this index.</summary>
    public static string LastDistanceKey(int levelNumber) => PrefsKeys.LastTotalDistance + levelNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>Store key of the best distance on the map with this name.</summary>
    public static string BestDistanceKey(string levelName) => PrefsKeys.BestDistance + levelName;

    private static string CurrentLastDistanceKey => LastDistanceKey(Levels.CurrentLevel);

    private static string CurrentBestDistanceKey => BestDistanceKey(Levels.Instance?.CurrentLevelName ?? "none");

    /// <summary>Follows the player's car: the distance is its world z, truncated toward zero.</summary>
    public void GetCurrentTotalDistance(Transform? dummyTransform)
    {
        if (!isDistanceCounting || !dummyTransform.IsAlive()) return;
        TotalDistance = ToDistance(dummyTransform.Position.Z);
    }

    /// <summary>A world z as a distance: truncated toward zero, within the range of an int.</summary>
    public static int ToDistance(float z) => float.IsNaN(z) ? 0 : (int)Math.Clamp(Math.Truncate((double)z), int.MinValue, int.MaxValue);

    /// <summary>Places the marker lines: one combined line when last and best are equal, otherwise one each.</summary>
    public void LoadLastAndBestDistance()
    {
        int last = Prefs.GetInt(CurrentLastDistanceKey, NoDistance);
        int best = Prefs.GetInt(CurrentBestDistanceKey, NoDistance);
        if (last == best)
        {
            ShowLine(LastAndBestDistanceLine, last);
            HideLine(LastDistanceLine);
            HideLine(BestDistanceLine);
        }
        else
        {
            HideLine(LastAndBestDistanceLine);
            ShowLine(LastDistanceLine, last);
            ShowLine(BestDistanceLine, best);
        }
    }

    /// <summary>Saves the race's distance as the map's last one, after setting the record flag and drawing the multiplier.</summary>
    public void SaveLastDistance()
    {
        SavesThisRace++;
        string key = CurrentLastDistanceKey;
        isCurrentDistanceBetterThenLast = TotalDistance > Prefs.GetInt(CurrentBestDistanceKey, NoDistance);
        CalculateMultiplierForCoins();
        Prefs.SetInt(key, TotalDistance);
    }

    /// <summary>5 when a draw from 1 to 100 is over 50, else 4.</summary>
    public void CalculateMultiplierForCoins()
    {
        MultiplierDraws++;
        MultiplierForCoins = GameRandom.Range(1, 101) > 50 ? 5 : 4;
    }

    /// <summary>Times the distance was saved in this scene (once a race).</summary>
    public int SavesThisRace { get; private set; }

    /// <summary>Times the coin multiplier was drawn in this scene.</summary>
    public int MultiplierDraws { get; private set; }

    private static void ShowLine(GameObject? line, int distance)
    {
        if (!line.IsAlive()) return;
        var p = line.Transform.Position;
        line.Transform.Position = new Vector3(p.X, p.Y, distance);
        line.SetActive(true);
    }

    private static void HideLine(GameObject? line)
    {
        if (line.IsAlive()) line.SetActive(false);
    }
}

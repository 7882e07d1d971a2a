using System.Globalization;
using Shredline.Engine.UI;
using Shredline.Game.Audio;
using Shredline.Game.Core;

namespace Shredline.Game.Shredder;

/// <summary>
/// The distance bar of the results: the race's distance as a share of the map's win distance, the
/// fill scaled along x and the handle put at that share of 800 units; the bar may overshoot its full
/// length by <see cref="border"/> − 1. A scale of labels shows every second tenth of the win distance.
/// </summary>
public sealed class DistanceMarker : Singleton<DistanceMarker>
{
    public const float HandleTravel = 800f;

    public float border = 1.09f;
    public RectTransform? FillArea;
    public RectTransform? Handle;
    public List<Label> measureTexts = new();

    /// <summary>The current map's win distance; 0 when unknown.</summary>
    private static int WinDistance => Levels.Instance?.GetCurrentLevelInfo()?.distanceToWin ?? 0;

    /// <summary>The race's distance as a share of the win distance (0 when the map has none).</summary>
    public static float Progress()
    {
        int win = WinDistance;
        int distance = TotalDistanceManager.Instance?.TotalDistance ?? 0;
        return win > 0 ? (float)distance / win : 0f;
    }

    /// <summary>Puts the bar at share p (clamped to 0..border).</summary>
    public void SetBarPosition(float p)
    {
        float v = float.IsNaN(p) ? 0f : Math.Clamp(p, 0f, border);
        if (FillArea.IsAlive()) FillArea.LocalScale = new Vector3(v, 1f, 1f);
        if (Handle.IsAlive())
        {
            var lp = Handle.LocalPosition;
            Handle.LocalPosition = new Vector3(v * HandleTravel, lp.Y, lp.Z);
        }
    }

    /// <summary>Shows the race's share at once.</summary>
    public void UpdateDistanceMarkerFast() => SetBarPosition(Progress());

    /// <summary>Fills the bar to the race's share over fillTime seconds, after delay seconds.</summary>
    public RoutineHandle UpdateDistanceMarker(float fillTime, float delay) => StartRoutine(Fill(fillTime, delay));

    private IEnumerator<Wait> Fill(float fillTime, float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        float p = Progress();
        float clock = 0f;
        while (clock < fillTime)
        {
            clock += Time.DeltaTime;
            SetBarPosition(p * Math.Min(clock, fillTime) / fillTime);
            Vibration.PlaySlightVibe();
            yield return Wait.NextFrame;
        }
        SetBarPosition(p);
    }

    /// <summary>Odd labels show (win distance / 10) × (index + 1); even labels are empty.</summary>
    public void SetScaleInProgressBar()
    {
        int tenth = WinDistance / 10;
        for (int i = 0; i < measureTexts.Count; i++)
        {
            var label = measureTexts[i];
            if (!label.IsAlive()) continue;
            label.Text = i % 2 == 1 ? ((long)tenth * (i + 1)).ToString(CultureInfo.InvariantCulture) : "";
        }
    }
}

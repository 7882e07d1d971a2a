namespace Shredline.Game.Shredder;

/// <summary>Counts the race's distance and keeps the last and best distance per map.</summary>
public sealed class TotalDistanceManager : Singleton<TotalDistanceManager>
{
    public void LoadLastAndBestDistance() { }

    public void GetCurrentTotalDistance(Transform car) { }
}

namespace Shredline.Game.Track;

/// <summary>The ordered car templates from which both cars are built.</summary>
public sealed class CarsOrder
{
    public GameObject[] carsOrder = Array.Empty<GameObject>();
}

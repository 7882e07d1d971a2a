namespace Shredline.Game.Track;

/// <summary>The ordered car templates from which both cars are built: the garage's list and the opponents' order.</summary>
public sealed class CarsOrder
{
    public GameObject[] carsOrder = Array.Empty<GameObject>();
}

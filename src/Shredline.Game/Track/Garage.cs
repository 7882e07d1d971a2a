namespace Shredline.Game.Track;

/// <summary>The object whose first child is the player's car.</summary>
public sealed class Garage : Singleton<Garage>
{
    public Transform GarageTransform => Transform;

    public Transform? CurrentCar => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
}

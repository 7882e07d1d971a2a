using Shredline.Game.Core;
using Shredline.Game.Track;
namespace Shredline.Game.Stunts;

/// <summary>The physical body of the player's car: the rigid body on its car body (the object with its parameters).</summary>
public static class CarBodies
{
    public static Rigidbody? Player()
    {
        var car = GameController.Instance?.CarRB;
        if (!car.IsAlive()) return null;
        var body = car.GetComponentInChildren<CarParameters>();
        return body is null ? null : body.GetComponent<Rigidbody>();
    }
}

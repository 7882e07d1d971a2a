namespace Shredline.Game.Track;

/// <summary>Marks the body of the player's car so that it can be found by a scene search.</summary>
public sealed class WheelVehicle : Component
{
}

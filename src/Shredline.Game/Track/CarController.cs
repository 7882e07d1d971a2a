namespace Shredline.Game.Track;

/// <summary>Drives one racing car: speed from the gear model, motion along the tiles, strength per race.</summary>
public sealed class CarController : Component
{
    /// <summary>The rev meter follows the player's speed.</summary>
    public static bool CanRPMMeterStart;

    public bool isItPlayer;
    public bool isControlledByCPU;
    public float baseCarAcceleration = 0.2f;
    public bool carStarted;
    public float currentSpeed;

    public void StartCar() => carStarted = true;

    public void SetVehicleForceMultipliers(float engineMultiplier, float boostMultiplier, bool addBetterCarParameters) { }
}

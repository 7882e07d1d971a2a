namespace Shredline.Game.Economy;

/// <summary>The player's upgrade levels and their effect on the player's car.</summary>
public sealed class VehicleUpgradeSystem : Singleton<VehicleUpgradeSystem>
{
    public void SetVehicleForceMultipliers(CarController? playerCar) { }
}

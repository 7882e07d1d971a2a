namespace Shredline.Game.Platform;

/// <summary>Tells the device's region as an upper-case country code ("DE", "US").</summary>
public interface IDeviceRegionSource
{
    string GetRegion();
}

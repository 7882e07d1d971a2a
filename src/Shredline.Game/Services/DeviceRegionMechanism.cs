/*
 * Asks the source given to Initialize for the region once and keeps that answer, even an empty
 * one, so Initialize must come before the first GetRegion.
 */
using Shredline.Game.Platform;
namespace Shredline.Game.Services;

/// <summary>Answers the device's region.</summary>
public sealed class DeviceRegionMechanism : Component
{
    public const string ObjectName = "DeviceRegionMechanism";

    private IDeviceRegionSource? source;
    private string? region;

    public void Initialize(IDeviceRegionSource regionSource) => source = regionSource;

    public string GetRegion() => region ??= source?.GetRegion() ?? "";
}

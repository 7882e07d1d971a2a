namespace Shredline.CarSpeedData;

/// <summary>
/// The player's gear number as the gear state manager broadcasts it. Only 0 to 4 have names; the
/// manager also carries 5 and 6 (the last gears) as plain values: <c>(GearState)6</c>.
/// </summary>
public enum GearState
{
    Gear0 = 0,
    Gear1 = 1,
    Gear2 = 2,
    Gear3 = 3,
    Gear4 = 4,
}

namespace Shredline.CarSpeedData;

/// <summary>Sprites of the arc above the meter (asset names; empty means none).</summary>
public sealed class UpperArcImages
{
    public string green = "";
    public string yellow = "";
}

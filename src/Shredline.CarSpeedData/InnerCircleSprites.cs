namespace Shredline.CarSpeedData;

/// <summary>
/// Sprites of the meter's inner disc, one per colour. Sprites are referenced by their asset names;
/// an empty name means no sprite.
/// </summary>
public sealed class InnerCircleSprites
{
    /// <summary>Name under which the disc sprites are looked up.</summary>
    public const string AssetName = "InnerCircleSpritesData";

    public string red = "";
    public string green = "";
    public string blue = "";
    public string yellow = "";
}

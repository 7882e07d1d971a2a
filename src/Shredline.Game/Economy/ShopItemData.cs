namespace Shredline.Game.Economy;

/// <summary>One entry of a shop list: its name, its position in the list and its price in coins.</summary>
public class ShopItemData
{
    public string name = "";
    public int index;
    public int price;
}

/// <summary>A car of the garage's list (a shop entry with nothing added).</summary>
public sealed class ScriptableCar : ShopItemData
{
}

/// <summary>A paint of the skins list: a shop entry with its picture and the body colour it gives the player's car.</summary>
public sealed class ScriptableSkin : ShopItemData
{
    /// <summary>The picture shown on the skin's card.</summary>
    public string Thumbnail = "";

    /// <summary>The body colour the paint gives; null for the car's own colour.</summary>
    public Color? bodyColor;
}

namespace Shredline.Render;

/// <summary>The interface sprites, by index; rich text refers to them as "&lt;sprite=N&gt;".</summary>
public enum SpriteId
{
    Coin = 0,
    Arrow = 1,
    Star = 2,
    Flag = 3,
    Key = 4,
    Video = 5,
    Engine = 6,
    Boost = 7,
    Coins = 8,
    Gear = 9,
    Trophy = 10,
    Lock = 11,
}

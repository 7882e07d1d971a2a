namespace Shredline.Game.Economy;

/// <summary>The three upgrades, as bits so that a set of them fits in one value; the names are also their analytics names.</summary>
[Flags]
public enum BonusType
{
    None = 0,
    Engine = 1,
    Boost = 2,
    BonusCoins = 4,
}

namespace Shredline.Render;

/// <summary>The scenery and road-side props the painter knows how to draw.</summary>
public enum Prop
{
    PineTall = 0,
    PineShort,
    RoundTree,
    Birch,
    Bush,
    Rock,
    Mushroom,
    Dune,
    DuneSmall,
    Cactus,
    CactusSmall,
    Mesa,
    DryBush,
    SandRock,
    GuardRail,
    LampPost,
    SignBoard,
    Billboard,
    Cone,
    HouseA,
    HouseB,
    HouseC,
    HouseD,
    Shop,
    StreetTree,
    Fence,
    Hedge,
    Count,
}

namespace Shredline.Game.Hosting;

/// <summary>What the autoplay driver buys on the start screen between races, tapping the upgrade buttons.</summary>
public enum BuyPolicy
{
    /// <summary>Buys nothing.</summary>
    None,

    /// <summary>Only Engine, as often as the coins allow.</summary>
    Engine,

    /// <summary>Engine and Boost, the cheaper of the two first (Engine on a tie).</summary>
    EngineBoost,

    /// <summary>All three in turn: Engine, Boost, BonusCoins, Engine, ..., passing over one it cannot afford.</summary>
    All,

    /// <summary>Whichever of the three is cheapest (Engine, Boost, BonusCoins on a tie), as often as the coins allow.</summary>
    Cheapest,
}

public static class BuyPolicies
{
    public static readonly string[] Names = ["none", "engine", "engine-boost", "all", "cheapest"];

    /// <summary>Parses a policy name (any case): none, engine, engine-boost, all or cheapest.</summary>
    public static bool TryParse(string? text, out BuyPolicy policy)
    {
        int i = Array.IndexOf(Names, text?.Trim().ToLowerInvariant());
        policy = i < 0 ? BuyPolicy.None : (BuyPolicy)i;
        return i >= 0;
    }

    public static string Name(this BuyPolicy policy) => Names[(int)policy];
}

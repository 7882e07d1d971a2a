using Shredline.Game.Economy;
namespace Shredline.Game.Content;

public static partial class GameContent
{
    private static LinearCurve? priceCurve;

    /// <summary>The upgrade price curve ("PriceCurve"); loaded on first use when <see cref="LoadEconomy"/> has not run.</summary>
    public static LinearCurve PriceCurve => priceCurve ??= PriceCurveAsset.Load();

    /// <summary>Loads the economy's assets (the price curve); throws <see cref="AssetLoadException"/> naming the file that fails.</summary>
    public static void LoadEconomy() => priceCurve = PriceCurveAsset.Load();
}

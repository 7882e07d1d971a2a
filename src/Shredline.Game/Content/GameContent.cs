using Shredline.Game.Core;

namespace Shredline.Game.Content;

/// <summary>
/// The data assets the game needs before its first scene, loaded once at start-up: the maps, the cars,
/// the track pieces, the scenery rules, the interface's texts, the gearbox tuning and the economy. A missing or broken asset
/// stops the start with an <see cref="AssetLoadException"/> that names the file and the field at fault.
/// Each asset is also loaded on its first use when <see cref="Load"/> has not run (tests building parts).
/// </summary>
public static partial class GameContent
{
    private static MapCatalog? maps;
    private static InformationsAboutLevels? levels;
    private static CarTemplate[]? cars;
    private static TilesAsset? tiles;
    private static TextTable? texts;
    private static SceneryRules? scenery;

    /// <summary>Every map, in map order (the "maps" folder).</summary>
    public static MapCatalog Maps => maps ??= MapCatalog.Load();

    /// <summary>The maps' level data, in map order, from <see cref="Maps"/>.</summary>
    public static InformationsAboutLevels Levels => levels ??= InformationsAboutLevels.From(Maps);

    /// <summary>The car order ("Cars").</summary>
    public static IReadOnlyList<CarTemplate> Cars => cars ??= CarsAsset.Load();

    /// <summary>The track pieces and the pieces of the game scene ("Tiles").</summary>
    public static TilesAsset Tiles => tiles ??= TilesAsset.Load();

    /// <summary>The interface's texts ("Texts").</summary>
    public static TextTable Texts => texts ??= TextTable.Load();

    /// <summary>The scenery kinds' placement rules ("Scenery").</summary>
    public static SceneryRules Scenery => scenery ??= SceneryRules.Load();

    public static bool IsLoaded { get; private set; }

    /// <summary>Loads every start-up asset; throws <see cref="AssetLoadException"/> for the first one that fails.</summary>
    public static void Load()
    {
        maps = MapCatalog.Load();
        levels = InformationsAboutLevels.From(maps);
        cars = CarsAsset.Load();
        tiles = TilesAsset.Load();
        texts = TextTable.Load();
        scenery = SceneryRules.Load();
        Shredline.CarSpeedData.CarSpeedData.GetDefaultCarSpeedData();
        LoadEconomy();
        LoadMore();
        IsLoaded = true;
    }

    /// <summary>Further assets of the subsystems (the gearbox tuning, the price curve, ...).</summary>
    static partial void LoadMore();
}

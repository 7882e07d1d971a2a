using Shredline.Game.Content;

namespace Shredline.Game.Core;

/// <summary>Per-map data: the distance mark shown for the map.</summary>
public sealed class LevelInfo
{
    public int distanceToWin;
}

/// <summary>One <see cref="LevelInfo"/> per map, in map order, taken from the map assets.</summary>
public sealed class InformationsAboutLevels
{
    public LevelInfo[] allLevels = Array.Empty<LevelInfo>();

    /// <summary>The level data of every map of the catalog, in map order.</summary>
    public static InformationsAboutLevels From(MapCatalog maps)
    {
        var all = new LevelInfo[maps.Count];
        for (int i = 0; i < all.Length; i++) all[i] = new LevelInfo { distanceToWin = maps.All[i].DistanceToWin };
        return new InformationsAboutLevels { allLevels = all };
    }
}

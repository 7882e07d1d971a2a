using Shredline.Engine.Looks;
using Shredline.Engine.Splines;

namespace Shredline.Game.Content;

/// <summary>One track piece: its name and the points its spline passes through, in the tile's own space.</summary>
public sealed record TileDesign(string Name, Vector3[] Points)
{
    /// <summary>How far along +z the tile reaches (where the next tile starts, less any sideways or height change).</summary>
    public float Reach => Points[^1].Z;
}

/// <summary>
/// The track pieces of the game scene. Every piece starts at its origin heading +z and ends heading
/// +z (straight lead-in and lead-out), so any two join smoothly; curves and hills are gentle. The
/// pieces are long: the track is laid ahead of the shredder, and the leading car, with its wheels'
/// aim point 20 units further on, must never reach the end of the chain, not even while a caught
/// car is being shredded (no piece is taken back then, so the set must also be large enough).
/// </summary>
public static class TileSet
{
    public static readonly TileDesign[] Designs =
    {
        new("Straight", new Vector3[] { new(0, 0, 0), new(0, 0, 45), new(0, 0, 165), new(0, 0, 285), new(0, 0, 330) }),
        new("GentleS", new Vector3[] { new(0, 0, 0), new(0, 0, 37.5f), new(4, 0, 127.5f), new(-4, 0, 225), new(0, 0, 307.5f), new(0, 0, 345) }),
        new("LeftDrift", new Vector3[] { new(0, 0, 0), new(0, 0, 37.5f), new(-1.5f, 0, 150), new(-4, 0, 270), new(-4, 0, 315) }),
        new("RightDrift", new Vector3[] { new(0, 0, 0), new(0, 0, 37.5f), new(1.5f, 0, 150), new(4, 0, 270), new(4, 0, 315) }),
        new("Hill", new Vector3[] { new(0, 0, 0), new(0, 0, 45), new(0, 2.5f, 150), new(0, 2.5f, 202.5f), new(0, 0, 307.5f), new(0, 0, 360) }),
        new("Bend", new Vector3[] { new(0, 0, 0), new(0, 0, 37.5f), new(-5, 0, 135), new(-5, 0, 195), new(0, 0, 292.5f), new(0, 0, 330) }),
        new("Dip", new Vector3[] { new(0, 0, 0), new(0, 0, 45), new(3, -1.5f, 165), new(0, 0, 285), new(0, 0, 337.5f) }),
        new("Wave", new Vector3[] { new(0, 0, 0), new(0, 0, 37.5f), new(3, 1, 112.5f), new(-3, 0, 195), new(2, 1, 270), new(0, 0, 337.5f), new(0, 0, 375) }),
    };

    /// <summary>
    /// The pieces laid in the scene: every design, then two of them again. At most about seven are laid
    /// at once (the stretch behind the shredder, the one ahead, and 7 s of shredding at top speed, when
    /// none is taken back).
    /// The first entry is the race's first tile.
    /// </summary>
    public static readonly int[] SceneTiles = { 0, 1, 2, 3, 4, 5, 6, 7, 0, 4 };

    /// <summary>Builds the scene's tiles under the streamer's object, in pool order.</summary>
    public static Tile[] Build(Transform parent) => Build(parent, SceneTiles);

    public static Tile[] Build(Transform parent, IReadOnlyList<int> designIndexes)
    {
        var tiles = new Tile[designIndexes.Count];
        for (int i = 0; i < tiles.Length; i++)
            tiles[i] = BuildTile(parent, Designs[designIndexes[i]], $"Tile_{i:00}_{Designs[designIndexes[i]].Name}");
        return tiles;
    }

    /// <summary>One tile object: its spline, the tile, and an empty set of ramp groups.</summary>
    public static Tile BuildTile(Transform parent, TileDesign design, string name)
    {
        var go = new GameObject(name, parent);
        var spline = go.AddComponent<Spline>();
        spline.Path = BezierPath.FromPoints(design.Points);
        var tile = go.AddComponent<Tile>();
        tile.curve = spline;
        go.AddComponent<RoadLook>().Curve = spline;
        tile.tileRampsController = go.AddComponent<TileRampsController>();
        return tile;
    }
}

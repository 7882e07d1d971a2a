using Shredline.Engine.Looks;
using Shredline.Engine.Splines;

namespace Shredline.Game.Content;

/// <summary>
/// One track piece: its name, the points its spline passes through (in the tile's own space), and its
/// ramp-group slots: up to four sets, the sets <see cref="TileRampsController"/> chooses among.
/// </summary>
public sealed record TileDesign(string Name, Vector3[] Points)
{
    /// <summary>How far along +z the tile reaches (where the next tile starts, less any sideways or height change).</summary>
    public float Reach => Points[^1].Z;

    /// <summary>The ramp groups of the sets Set1..Set4 (an empty set lays no group).</summary>
    public RampGroup[][] RampGroups { get; init; } = [[], [], [], []];
}

/// <summary>One ramp group: the ramps switched on together, each with what stands around it.</summary>
public sealed record RampGroup(RampDesign[] Ramps);

/// <summary>
/// A ramp of a group: where it starts along its tile (z in the tile's space) and sideways of the road,
/// its kind, its jump curve (points from the ramp's start, [0, 0, 0] first), how far past its start the
/// stunt trigger and the after-jump trigger stand, and its pickups and props.
/// </summary>
public sealed record RampDesign(float At, float Lateral, RampType Type, Vector3[] JumpCurve, float StuntTrigger, float AfterJumpTrigger, ItemDesign[] Items);

/// <summary>A pickup or prop by a ramp: its kind and where it stands, [sideways, height, distance past the ramp's start].</summary>
public readonly record struct ItemDesign(string Kind, Vector3 At);

/// <summary>
/// The track pieces of the game scene, from the tile asset ("Tiles"). Every piece starts at its origin
/// heading +z and ends heading +z (straight lead-in and lead-out), so any two join smoothly; curves and
/// hills are gentle. The pieces are long: the track is laid ahead of the shredder, and the leading car,
/// with its wheels' aim point 20 units further on, must never reach the end of the chain, not even while
/// a caught car is being shredded (no piece is taken back then, so the set must also be large enough).
/// </summary>
public static class TileSet
{
    /// <summary>Every track piece of the asset.</summary>
    public static TileDesign[] Designs => GameContent.Tiles.Designs;

    /// <summary>
    /// The pieces laid in the scene, as indexes into <see cref="Designs"/>: every design, then two of them
    /// again. At most about seven are laid at once (the stretch behind the shredder, the one ahead, and 7 s
    /// of shredding at top speed, when none is taken back). The first entry is the race's first tile.
    /// </summary>
    public static int[] SceneTiles => GameContent.Tiles.SceneTiles;

    /// <summary>Builds the scene's tiles under the streamer's object, in pool order.</summary>
    public static Tile[] Build(Transform parent) => Build(parent, SceneTiles);

    public static Tile[] Build(Transform parent, IReadOnlyList<int> designIndexes)
    {
        var tiles = new Tile[designIndexes.Count];
        for (int i = 0; i < tiles.Length; i++)
            tiles[i] = BuildTile(parent, Designs[designIndexes[i]], $"Tile_{i:00}_{Designs[designIndexes[i]].Name}");
        return tiles;
    }

    // Each design's path is measured once per process; a tile's spline starts as a copy of it, tables and all.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TileDesign, BezierPath> Paths = new();

    private static BezierPath PathOf(TileDesign design)
    {
        var measured = Paths.GetValue(design, static d =>
        {
            var p = BezierPath.FromPoints(d.Points);
            p.Prepare();
            return p;
        });
        var copy = new BezierPath();
        copy.CopyFrom(measured);
        return copy;
    }

    /// <summary>One tile object: its spline, the tile, and its ramp groups' controller (no ramp is built here yet).</summary>
    public static Tile BuildTile(Transform parent, TileDesign design, string name)
    {
        var go = new GameObject(name, parent);
        var spline = go.AddComponent<Spline>();
        spline.Path = PathOf(design);
        // Tiles are only ever moved, so the tables made here serve every race on this scene.
        spline.Prepare();
        var tile = go.AddComponent<Tile>();
        tile.curve = spline;
        go.AddComponent<RoadLook>().Curve = spline;
        tile.tileRampsController = go.AddComponent<TileRampsController>();
        RampGroups.Build(tile, design);
        return tile;
    }
}

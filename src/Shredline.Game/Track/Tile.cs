using Shredline.Engine.Splines;

namespace Shredline.Game.Track;

/// <summary>
/// One piece of the endless track: a spline that starts at the tile's position and ends where the
/// next tile starts, and the tile's ramp groups.
/// </summary>
public sealed class Tile : Component
{
    public Spline? curve;

    /// <summary>The tile laid after this one; empty while this tile ends the chain.</summary>
    public Tile? nextTile;

    public TileRampsController? tileRampsController;

    /// <summary>World position of the last point of the spline (where the next tile starts).</summary>
    public Vector3 lastPoint => curve.IsAlive() ? curve.LastPoint : Transform.Position;
}

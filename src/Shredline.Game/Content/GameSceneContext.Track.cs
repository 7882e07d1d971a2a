using Shredline.Game.Camera;
using Shredline.Game.Shredder;
using Shredline.Game.Track;
namespace Shredline.Game.Content;

public sealed partial class GameSceneContext
{
    /// <summary>The track streamer and its tiles (built by BuildTrack).</summary>
    public TilesManager TilesManager = null!;

    public Tile[] Tiles = Array.Empty<Tile>();

    /// <summary>The player's car ("Car", under the garage) and the opponent's ("EnemyCar").</summary>
    public CarController PlayerCar = null!;

    public CarController EnemyCar = null!;

    public CarsLoader CarsLoader = null!;

    public Garage Garage = null!;

    public ShredderController Shredder = null!;

    /// <summary>The world camera (built by BuildCamera).</summary>
    public CameraFollow CameraFollow = null!;
}

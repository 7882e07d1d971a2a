using Shredline.Game.Core;
using Shredline.Game.Shredder;
namespace Shredline.Game.Track;

/// <summary>Where the player's car, the opponent's car and the shredder are, for the camera and the shredder's shots.</summary>
public sealed class PositionsManager : Singleton<PositionsManager>
{
    public Transform? Player => GameController.Instance?.PlayerCar?.Transform;

    public Transform? Bot => GameController.Instance?.EnemyCar?.Transform;

    public Transform? Shredder => ShredderController.Instance?.Transform;

    public Transform? ReturnCarPosition(Players playerType) => playerType switch
    {
        Players.Player1 => Player,
        Players.Bot => Bot,
        Players.Schredder => Shredder,
        _ => null,
    };
}

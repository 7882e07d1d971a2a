namespace Shredline.Game.Track;

/// <summary>Which of the two racing cars: the player's (car 1) or the opponent's (car 2).</summary>
public enum CarType
{
    Player = 0,
    Enemy = 1,
}

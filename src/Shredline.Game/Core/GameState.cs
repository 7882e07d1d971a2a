namespace Shredline.Game.Core;

/// <summary>The one value through which the game scene coordinates itself.</summary>
public enum GameState
{
    StartOfGame = 1,
    /// <summary>Declared but never entered.</summary>
    BeforeGamePlay = 2,
    Race = 3,
    CrashingCar = 4,
    Scores = 5,
}

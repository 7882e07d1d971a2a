namespace Shredline.Game.Services;

/// <summary>The steering and tutorial variant the game plays with, chosen remotely.</summary>
public enum SteeringType
{
    OldTwoSwipes = 0,
    OneSwipe = 1,
    OneSwipeAndMoreSmallSwipes = 2,
}

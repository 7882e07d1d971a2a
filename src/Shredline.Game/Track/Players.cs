namespace Shredline.Game.Track;

/// <summary>The three vehicles of a race, as the camera and the sounds name them.</summary>
public enum Players
{
    Player1 = 0,
    Bot = 1,
    Schredder = 2,
}

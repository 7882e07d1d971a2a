namespace Shredline.Game.Quality;

/// <summary>How a light casts shadows.</summary>
public enum LightShadows
{
    None = 0,
    Soft = 1,
}

namespace Shredline.Game.Quality;

/// <summary>The two graphics levels; they differ only in the sun's soft shadows.</summary>
public enum Quality
{
    Low = 0,
    High = 1,
}

namespace Shredline.Game.Quality;

/// <summary>A scene's main light (the map's sun); the renderer draws its shadows as <see cref="shadows"/> says.</summary>
public sealed class SceneLight : Component
{
    public LightShadows shadows = LightShadows.Soft;
}

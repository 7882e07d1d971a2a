namespace Shredline.Game.Content;

/// <summary>
/// The map's environment in its scene: which map it is, with its palette and scenery, for the window
/// to paint the sky, ground, fog and roadside from.
/// </summary>
public sealed class MapEnvironment : Component
{
    public string MapName = "";
    public MapInfo? Map;

    /// <summary>The map's colours, light and fog.</summary>
    public MapPalette? Palette => Map?.Palette;

    public SceneryKind Scenery => Map?.Scenery ?? SceneryKind.Woods;
}

/// <summary>The map scenes, one per map asset, loaded additively on top of the game scene.</summary>
public static class MapScenes
{
    /// <summary>The maps' names in map order.</summary>
    public static string[] Names => GameContent.Maps.Names;

    public static void Register(SceneSystem scenes)
    {
        foreach (var map in GameContent.Maps.All)
        {
            var m = map;
            scenes.Register(m.Name, -1, s => Build(s, m));
        }
    }

    private static void Build(Scene scene, MapInfo map)
    {
        var go = new GameObject(scene.Name + "Environment");
        var env = go.AddComponent<MapEnvironment>();
        env.MapName = scene.Name;
        env.Map = map;
    }
}

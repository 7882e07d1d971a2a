namespace Shredline.Game.Content;

/// <summary>How a map looks: the window host paints the sky, ground, fog and roadside scenery from it.</summary>
public sealed class MapEnvironment : Component
{
    public string MapName = "";
    public Color SkyTop, SkyHorizon, Ground, Fog;
    public float FogStart = 60f, FogEnd = 260f;
    public SceneryKind Scenery;
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
}

public enum SceneryKind { Forest, Dunes, Highway, Town }

/// <summary>The four map scenes, loaded additively on top of the game scene.</summary>
public static class MapScenes
{
    public static readonly string[] Names = { "Woods", "Dunes", "Highway", "Town" };

    public static void Register(SceneSystem scenes)
    {
        scenes.Register("Woods", -1, s => Build(s, SceneryKind.Forest, "#5FA8E8", "#CFE9F7", "#4F8F3A", "#BFD9C8"));
        scenes.Register("Dunes", -1, s => Build(s, SceneryKind.Dunes, "#3E8EDB", "#F6DDB0", "#E2B36B", "#F1D7A8"));
        scenes.Register("Highway", -1, s => Build(s, SceneryKind.Highway, "#4A6FA8", "#E9B98A", "#6E7F5A", "#D9C2A8"));
        scenes.Register("Town", -1, s => Build(s, SceneryKind.Town, "#6AA7D8", "#DDEAF2", "#8FA36B", "#D0DCE3"));
    }

    private static void Build(Scene scene, SceneryKind kind, string skyTop, string horizon, string ground, string fog)
    {
        var go = new GameObject(scene.Name + "Environment");
        var env = go.AddComponent<MapEnvironment>();
        env.MapName = scene.Name;
        env.Scenery = kind;
        env.SkyTop = Color.FromHex(skyTop);
        env.SkyHorizon = Color.FromHex(horizon);
        env.Ground = Color.FromHex(ground);
        env.Fog = Color.FromHex(fog);
    }
}

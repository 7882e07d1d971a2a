namespace Shredline.Game.Content;

/// <summary>
/// The game scene (build index 0), built in code the way a scene file would be laid out: the core
/// managers first, then the interface canvases, the track and vehicles, the camera, the race HUD
/// and the start screen. Each group lives in its own file (GameScene.*.cs); the shared references
/// between groups travel in <see cref="GameSceneContext"/>.
/// </summary>
public static partial class GameScene
{
    public const string SceneName = "Game";
    public const int BuildIndex = 0;

    /// <summary>Registers the game scene and the map scenes with the host.</summary>
    public static void Register(SceneSystem scenes)
    {
        scenes.Register(SceneName, BuildIndex, Build);
        MapScenes.Register(scenes);
    }

    public static void Build(Scene scene)
    {
        var ctx = new GameSceneContext(scene);
        BuildCore(ctx);
        BuildCanvases(ctx);
        BuildTrack(ctx);
        BuildCamera(ctx);
        BuildHud(ctx);
        BuildStunts(ctx);
        BuildStartScreen(ctx);
        BuildResults(ctx);
        BuildAudio(ctx);
        BuildTutorials(ctx);
        BuildSettings(ctx);
        BuildNamesAndEmoji(ctx);
        // The garage and its popups lie over the start screen's other buttons.
        BuildGarage(ctx);
        BuildSafeAreaRoot(ctx);
        BuildDebug(ctx);
        BuildLoadingLook(ctx);
        WireUp(ctx);
    }

    static partial void BuildCanvases(GameSceneContext ctx);
    static partial void BuildTrack(GameSceneContext ctx);
    static partial void BuildCamera(GameSceneContext ctx);
    static partial void BuildHud(GameSceneContext ctx);
    static partial void BuildStunts(GameSceneContext ctx);
    static partial void BuildStartScreen(GameSceneContext ctx);
    static partial void BuildResults(GameSceneContext ctx);
    static partial void BuildAudio(GameSceneContext ctx);
    static partial void BuildGarage(GameSceneContext ctx);
    static partial void BuildTutorials(GameSceneContext ctx);
    static partial void BuildSettings(GameSceneContext ctx);
    static partial void BuildNamesAndEmoji(GameSceneContext ctx);
    static partial void BuildDebug(GameSceneContext ctx);
    static partial void BuildLoadingLook(GameSceneContext ctx);

    /// <summary>Last step: references that need objects from several groups.</summary>
    static partial void WireUp(GameSceneContext ctx);

    private static void BuildCore(GameSceneContext ctx)
    {
        var managers = new GameObject("Managers");
        ctx.Managers = managers;
        new GameObject("StateManager", managers.Transform).AddComponent<StateManager>();
        new GameObject("DeferredActionManager", managers.Transform).AddComponent<DeferredActionManager>();
        new GameObject("LifeOfObjectsManager").AddComponent<LifeOfObjectsManager>();

        var loadingGo = new GameObject("Loading", managers.Transform);
        var loading = loadingGo.AddComponent<Loading>();
        var content = new GameObject("LoadingScreen", loadingGo.Transform);
        var bar = new GameObject("ProgressBarPivot", content.Transform);
        loading.content = content;
        loading.progressBarPivot = bar.Transform;
        loading.backgroundImage = new GameObject("Background", content.Transform);
        ctx.Loading = loading;

        var levels = new GameObject("Levels", managers.Transform).AddComponent<Levels>();
        levels.levelsInfos = GameContent.Levels;

        var gc = new GameObject("GameController", managers.Transform).AddComponent<GameController>();
        ctx.GameController = gc;
    }
}

/// <summary>References handed between the groups of the game scene while it is built.</summary>
public sealed partial class GameSceneContext(Scene scene)
{
    public Scene Scene { get; } = scene;
    public GameObject Managers = null!;
    public Loading Loading = null!;
    public GameController GameController = null!;
}

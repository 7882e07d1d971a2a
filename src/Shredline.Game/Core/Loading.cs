namespace Shredline.Game.Core;

/// <summary>Loads map scenes additively behind the loading screen with its progress bar.</summary>
public sealed class Loading : Singleton<Loading>
{
    public readonly GameEvent BeforeUnloadingScene = new(nameof(BeforeUnloadingScene));
    /// <summary>Transform whose x scale is the progress bar.</summary>
    public Transform? progressBarPivot;
    /// <summary>The loading screen object.</summary>
    public GameObject? content;
    /// <summary>The image behind the bar.</summary>
    public GameObject? backgroundImage;
    public AsyncOperation? async;
    public string currentlyLoadingSceneName = "";

    private Action<Scene, LoadSceneMode>? loadedHandler;

    /// <summary>Shows the loading screen and loads the scene additively.</summary>
    public void LoadScene(string sceneNameToLoad)
    {
        var scenes = GameHost.Current!.Scenes;
        loadedHandler ??= HandleSceneLoaded;
        scenes.SceneLoaded.RemoveListener(loadedHandler);
        scenes.SceneLoaded.AddListener(loadedHandler);
        // The map's music starts with its load once the sound manager exists.
        content?.SetActive(true);
        currentlyLoadingSceneName = sceneNameToLoad;
        StartRoutine(LoadRoutine(sceneNameToLoad));
        if (progressBarPivot is not null) SetBar(0f);
    }

    /// <summary>Tells listeners, then unloads the scene.</summary>
    public void UnloadScene(string sceneName)
    {
        if (BeforeUnloadingScene.ListenerCount > 0) BeforeUnloadingScene.Invoke();
        GameHost.Current!.Scenes.UnloadSceneAsync(sceneName);
    }

    public void HandleSceneLoaded(Scene loadedScene, LoadSceneMode mode)
    {
        if (loadedScene.Name != currentlyLoadingSceneName) return;
        var scenes = GameHost.Current!.Scenes;
        if (loadedHandler is not null) scenes.SceneLoaded.RemoveListener(loadedHandler);
        scenes.SetActiveScene(loadedScene);
        content?.SetActive(false);
    }

    public void Initialize() { }

    protected override void OnDestroy()
    {
        if (loadedHandler is not null) GameHost.Current?.Scenes.SceneLoaded.RemoveListener(loadedHandler);
    }

    private IEnumerator<Wait> LoadRoutine(string sceneName)
    {
        async = GameHost.Current!.Scenes.LoadSceneAsync(sceneName);
        async.AllowSceneActivation = true;
        while (true)
        {
            SetBar(async.Progress);
            yield return Wait.EndOfFrame;
        }
    }

    private void SetBar(float progress)
    {
        if (progressBarPivot is null) return;
        var s = progressBarPivot.LocalScale;
        progressBarPivot.LocalScale = new Vector3(progress, s.Y, s.Z);
    }
}

namespace Shredline.Engine;

/// <summary>
/// Registered scene builders and the loaded scenes. The game scene has build index 0; map scenes
/// are loaded by name, additively and over a few frames. A single-mode load (a reload of the game
/// scene) happens at the end of the frame in which it was asked for.
/// </summary>
public sealed class SceneSystem
{
    /// <summary>Frames an additive load takes, so that progress bars have something to show.</summary>
    public const int AsyncLoadFrames = 4;

    private readonly World world;
    private readonly Dictionary<string, (int index, Action<Scene> build)> byName = new();
    private readonly Dictionary<int, string> nameByIndex = new();
    private readonly List<Scene> loaded = new();
    private readonly List<AsyncOperation> pendingOps = new();
    private Scene? building;
    private int? pendingSingleLoad;

    internal SceneSystem(World world)
    {
        this.world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        Scratch = new Scene("(no scene)", -1) { IsLoaded = true };
    }

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene Persistent { get; }

    /// <summary>Holds objects created while no scene is loaded (tests that build objects by hand).</summary>
    internal Scene Scratch { get; }

    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised when a scene has finished loading (scene, mode).</summary>
    public GameEvent<Scene, LoadSceneMode> SceneLoaded { get; } = new("SceneLoaded");

    public GameEvent<Scene> SceneUnloaded { get; } = new("SceneUnloaded");

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public bool IsReloadPending => pendingSingleLoad.HasValue;

    internal Scene SceneForNewObjects => building ?? ActiveScene ?? Scratch;

    /// <summary>Registers the builder of a scene. Build index -1 for scenes loaded by name only.</summary>
    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        byName[name] = (buildIndex, build);
        if (buildIndex >= 0) nameByIndex[buildIndex] = name;
    }

    public bool IsRegistered(string name) => byName.ContainsKey(name);

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded) if (s.Name == name) return s;
        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (scene.IsLoaded) ActiveScene = scene;
    }

    /// <summary>Replaces all loaded scenes with the scene of this build index at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!nameByIndex.ContainsKey(buildIndex))
        {
            Log.Error($"No scene with build index {buildIndex} is registered.");
            return;
        }
        pendingSingleLoad = buildIndex;
    }

    /// <summary>Loads the whole scene at once, now (used at start-up, before the first frame).</summary>
    public Scene LoadSceneNow(int buildIndex)
    {
        pendingSingleLoad = null;
        UnloadAllForSingle();
        return BuildScene(nameByIndex[buildIndex], LoadSceneMode.Single);
    }

    /// <summary>Starts an additive load of a scene by name; the scene is built when the operation completes.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation { SceneName = name, framesLeft = AsyncLoadFrames, framesTotal = AsyncLoadFrames };
        if (!byName.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            op.IsDone = true;
            op.Progress = 1f;
            return op;
        }
        op.complete = () => BuildScene(name, LoadSceneMode.Additive);
        pendingOps.Add(op);
        return op;
    }

    /// <summary>Starts an unload of a loaded scene; its objects are destroyed when the operation completes.</summary>
    public AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation { SceneName = name, framesLeft = 1, framesTotal = 1 };
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            op.IsDone = true;
            op.Progress = 1f;
            return op;
        }
        op.complete = () => Unload(scene);
        pendingOps.Add(op);
        return op;
    }

    /// <summary>Advances asynchronous loads by one frame; step 3 of the frame.</summary>
    internal void AdvanceAsync()
    {
        for (int i = 0; i < pendingOps.Count; i++)
        {
            var op = pendingOps[i];
            op.framesLeft--;
            op.Progress = op.framesLeft <= 0 ? (op.AllowSceneActivation ? 1f : 0.9f) : 0.9f * (op.framesTotal - op.framesLeft) / op.framesTotal;
            if (op.framesLeft > 0 || !op.AllowSceneActivation) continue;
            pendingOps.RemoveAt(i--);
            op.IsDone = true;
            op.Progress = 1f;
            op.complete?.Invoke();
            op.Completed.Invoke();
        }
    }

    /// <summary>Runs a pending single-mode load; step 8 of the frame.</summary>
    internal void ApplyPendingSingleLoad()
    {
        if (pendingSingleLoad is not int index) return;
        pendingSingleLoad = null;
        pendingOps.Clear();
        UnloadAllForSingle();
        BuildScene(nameByIndex[index], LoadSceneMode.Single);
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.Transform.Parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects ('{go.Name}').");
            return;
        }
        if (go.scene == Persistent) return;
        go.scene.RemoveRoot(go);
        Persistent.AddRoot(go);
        SetSceneRecursive(go, Persistent);
    }

    internal void MoveSubtree(GameObject go, Scene target) => SetSceneRecursive(go, target);

    internal void UnloadEverything()
    {
        pendingSingleLoad = null;
        pendingOps.Clear();
        UnloadAllForSingle();
        DestroyRoots(Persistent);
        DestroyRoots(Scratch);
    }

    private static void SetSceneRecursive(GameObject go, Scene s)
    {
        go.scene = s;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetSceneRecursive(go.Transform.GetChild(i).GameObject, s);
    }

    private void UnloadAllForSingle()
    {
        for (int i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i]);
        DestroyRoots(Scratch);
    }

    private void Unload(Scene scene)
    {
        DestroyRoots(scene);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = loaded.Count > 0 ? loaded[0] : null;
        SceneUnloaded.Invoke(scene);
    }

    private void DestroyRoots(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = roots.Count - 1; i >= 0; i--) world.DestroyNow(roots[i]);
    }

    private Scene BuildScene(string name, LoadSceneMode mode)
    {
        var (index, build) = byName[name];
        var scene = new Scene(name, index);
        loaded.Add(scene);
        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single || ActiveScene is null) ActiveScene = scene;
        var previous = building;
        building = scene;
        scene.IsBuilding = true;
        using (world.BeginDeferredAwake())
        {
            try
            {
                build(scene);
            }
            catch (Exception e)
            {
                Log.Error($"Building scene '{name}' failed: {e}");
            }
            finally
            {
                scene.IsBuilding = false;
                building = previous;
            }
        }
        SceneLoaded.Invoke(scene, mode);
        return scene;
    }
}

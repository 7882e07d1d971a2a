namespace Shredline.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name, a build index and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Build index of the scene; -1 for map scenes loaded by name only and for the keep-alive scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>True while the scene's builder runs; creation steps wait until it is done.</summary>
    public bool IsBuilding { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go) => roots.Add(go);

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    public override string ToString() => $"Scene {Name} ({BuildIndex})";
}

/// <summary>A scene load or unload in progress.</summary>
public sealed class AsyncOperation
{
    internal int framesLeft;
    internal int framesTotal;
    internal Action? complete;

    /// <summary>0 to 1; reaches 1 when the operation is done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public string SceneName { get; internal set; } = "";

    public GameEvent Completed { get; } = new("AsyncOperation.Completed");
}

namespace Shredline.Engine;

/// <summary>
/// A named object in a scene: an active flag, a layer, a transform and a list of components.
/// New objects go to the scene being built, or else the active scene, unless a parent is given.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene scene;

    public GameObject(string name, Transform? parent = null, bool rectTransform = false)
    {
        var world = World.Require();
        Name = name;
        scene = parent?.GameObject.scene ?? world.Scenes.SceneForNewObjects;
        Transform = rectTransform ? new UI.RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent is not null) Transform.SetParentInternal(parent);
        else scene.AddRoot(this);
        activeInHierarchy = activeSelf && (parent is null || parent.GameObject.activeInHierarchy);
        world.Register(Transform);
    }

    public Transform Transform { get; }

    /// <summary>The interface rectangle of an interface object (null for world objects).</summary>
    public UI.RectTransform? RectTransform => Transform as UI.RectTransform;

    public int Layer { get; set; }

    public string Tag { get; set; } = "";

    public Scene Scene => scene;

    /// <summary>Builds a copy of this object; set by the content code that made it. See <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>.</summary>
    public Func<Transform?, GameObject>? Factory { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    internal List<Component> ComponentList => components;

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        World.Require().RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        components.Add(c);
        World.Require().Register(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Collects the live components of type T on this object alone.</summary>
    public List<T> GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        return into;
    }

    /// <summary>Collects the components of type T in this object and below (allocates the list when none is given).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        Collect(this, includeInactive, into);
        return into;

        static void Collect(GameObject go, bool includeInactive, List<T> list)
        {
            if (!includeInactive && !go.ActiveInHierarchy) return;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
            for (int i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, includeInactive, list);
        }
    }

    /// <summary>First active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.Require().FindObject(name, includeInactive: false);

    /// <summary>First object with this name, active or not.</summary>
    public static GameObject? FindIncludingInactive(string name) => World.Require().FindObject(name, includeInactive: true);

    internal void RemoveComponent(Component c) => components.Remove(c);
}

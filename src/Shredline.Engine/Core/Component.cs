namespace Shredline.Engine;

/// <summary>
/// Behaviour attached to a game object. The engine calls the steps a subclass overrides, in the
/// frame order documented on <see cref="GameHost"/>: Awake (creation) once the object is active,
/// OnEnable, Start before the first FixedUpdate or Update, FixedUpdate each physics step, Update and
/// LateUpdate each frame, OnDisable, OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private GameObject? gameObject;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool pendingDestroy;
    internal bool queuedForStart;
    internal ComponentTraits traits = null!;
    internal int order;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? "";
        set { if (gameObject is not null) gameObject.Name = value; }
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.Current?.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject is not null && gameObject.ActiveInHierarchy && !IsDestroyed;

    internal void Attach(GameObject go)
    {
        gameObject = go;
        traits = ComponentTraits.Of(GetType());
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- routines and timers ----

    /// <summary>Starts a routine hosted on this component. It runs to its first wait inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Require().Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Require().Routines.Stop(handle);

    public void StopAllRoutines() => World.Current?.Routines.StopAll(this);

    /// <summary>Calls the action once after delay seconds of game time; dropped when this object is destroyed.</summary>
    public void Invoke(Action action, float delay) => World.Require().Timers.Schedule(this, action, delay);

    public void CancelInvoke(Action action) => World.Current?.Timers.Cancel(this, action);

    public void CancelInvoke() => World.Current?.Timers.CancelAll(this);

    public bool IsInvoking(Action action) => World.Current?.Timers.IsPending(this, action) ?? false;

    // ---- steps ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    internal void RunStep(World.Step step)
    {
        switch (step)
        {
            case World.Step.Awake: Awake(); break;
            case World.Step.OnEnable: OnEnable(); break;
            case World.Step.Start: Start(); break;
            case World.Step.FixedUpdate: FixedUpdate(); break;
            case World.Step.Update: Update(); break;
            case World.Step.LateUpdate: LateUpdate(); break;
            case World.Step.OnDisable: OnDisable(); break;
            case World.Step.OnDestroy: OnDestroy(); break;
            case World.Step.Pause: OnApplicationPause(true); break;
            case World.Step.Resume: OnApplicationPause(false); break;
            case World.Step.Quit: OnApplicationQuit(); break;
        }
    }
}

/// <summary>Which steps a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    private static readonly Dictionary<Type, ComponentTraits> Cache = new();

    public bool HasFixedUpdate, HasUpdate, HasLateUpdate, HasPause, HasQuit;

    public static ComponentTraits Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var t)) return t;
            t = new ComponentTraits
            {
                HasFixedUpdate = Overrides(type, "FixedUpdate"),
                HasUpdate = Overrides(type, "Update"),
                HasLateUpdate = Overrides(type, "LateUpdate"),
                HasPause = Overrides(type, "OnApplicationPause"),
                HasQuit = Overrides(type, "OnApplicationQuit"),
            };
            Cache[type] = t;
            return t;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

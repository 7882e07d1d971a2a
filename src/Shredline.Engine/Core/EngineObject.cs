namespace Shredline.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null with
/// <c>==</c>, so a cached reference can be tested the same way as an empty one. Prefer
/// <c>obj == null</c> or <see cref="EngineObjectExtensions.IsAlive"/>; the <c>is null</c> pattern
/// only sees real nulls.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    /// <summary>True once the object has been destroyed (at the end of the frame of its destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Name of the object; a component shares its game object's name.</summary>
    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = a is null || a.IsDestroyed;
        bool bMissing = b is null || b.IsDestroyed;
        if (aMissing || bMissing) return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        World.Require().ScheduleDestroy(obj);
    }

    /// <summary>Destroys at once, running the disable and destroy steps inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        World.Require().DestroyNow(obj);
    }

    /// <summary>Keeps a game object (a root) alive across loads of other scenes.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => World.Require().Scenes.MoveToPersistent(obj);

    /// <summary>First live, active and enabled component of type T in the loaded scenes, in creation order.</summary>
    public static T? FindFirstObjectByType<T>() where T : Component => World.Require().FindFirst<T>(includeInactive: false);

    /// <summary>
    /// The scene's one component of type T (a manager): the first live, active and enabled one, kept
    /// by the running world until that object is destroyed; null when there is none or no game runs.
    /// Nothing is created on demand.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static T? FindSingleton<T>() where T : Component => World.Current?.Singleton<T>();

    /// <summary>First live component of type T, active or not.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive) where T : Component => World.Require().FindFirst<T>(includeInactive);

    /// <summary>All live components of type T (allocates a list; not for per-frame use).</summary>
    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : Component => World.Require().FindAll<T>(includeInactive);

    /// <summary>
    /// Makes a copy of a template object. Templates are built by code, so a template that can be
    /// copied carries its factory (<see cref="GameObject.Factory"/>); the copy is built by it.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        if (template.Factory is null)
            throw new InvalidOperationException($"Object '{template.Name}' has no factory and cannot be copied.");
        var world = World.Require();
        GameObject copy;
        using (world.BeginDeferredAwake())
        {
            copy = template.Factory(parent);
            copy.Factory ??= template.Factory;
            if (copy.Transform.Parent != parent) copy.Transform.SetParent(parent, worldPositionStays);
        }
        return copy;
    }

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Instantiate(template, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;
}

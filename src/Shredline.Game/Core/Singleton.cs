namespace Shredline.Game.Core;

/// <summary>
/// Lookup base of the scene's managers: <see cref="Instance"/> is the first live, active component of
/// type T in the loaded scenes, cached until that object is destroyed. Nothing is created on demand.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
                _instance = World.Current is null ? null : Object.FindFirstObjectByType<T>();
            return _instance;
        }
    }

    /// <summary>Forgets the cached instance (used when a host shuts down, so no stale object leaks into the next game).</summary>
    internal static void ResetCache() => _instance = null;
}

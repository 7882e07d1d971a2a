namespace Shredline.Game.Services;

/// <summary>Services kept by their interface type: each is made once, on first request, and kept.</summary>
public sealed class ServiceContainer
{
    private readonly Dictionary<Type, object> services = new();
    private readonly Dictionary<Type, Func<object>> factories = new();

    public void Register<T>(Func<T> factory) where T : class => factories[typeof(T)] = factory;

    /// <summary>The service of that type, made now if it was not yet; null when none is known.</summary>
    public T? Get<T>() where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        if (!factories.TryGetValue(typeof(T), out var make)) return null;
        var made = (T)make();
        services[typeof(T)] = made;
        return made;
    }

    public int Count => services.Count;
}

namespace Shredline.Engine.Looks;

/// <summary>
/// Something the window draws, attached by the content builders to the object it stands for. The
/// window walks the enabled looks of the running world by kind and draws each from what it carries
/// and from its object's transform; it never asks a game manager where things are.
/// </summary>
public abstract class Look : Component
{
    [ThreadStatic] private static List<Look>? enabled;
    private World? world;

    protected override void OnEnable()
    {
        world = World.Current;
        (enabled ??= new List<Look>(64)).Add(this);
    }

    protected override void OnDisable()
    {
        enabled?.Remove(this);
        world = null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the enabled looks of kind
    /// <typeparamref name="T"/> on active objects of the running world, in the order they were enabled.
    /// No garbage once the list has grown.
    /// </summary>
    public static void Collect<T>(List<T> into) where T : Look
    {
        into.Clear();
        var list = enabled;
        if (list is null) return;
        var w = World.Current;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && t.world == w && t.IsActiveAndEnabled) into.Add(t);
        }
    }
}

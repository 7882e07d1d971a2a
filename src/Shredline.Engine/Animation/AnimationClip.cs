namespace Shredline.Engine.Animation;

/// <summary>
/// A named clip: curves that each drive one property of an object below the player (found by its path
/// of child names from the player's object; "" is the player's own object), and events that call a
/// function by name on the player's object at their time. Its length is its last key or event.
/// </summary>
public sealed class AnimationClip(string name)
{
    public string Name { get; } = name;

    private readonly List<ClipBinding> bindings = new();
    private readonly List<ClipEvent> events = new();

    public IReadOnlyList<ClipBinding> Bindings => bindings;

    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Plays on from the start after the end.</summary>
    public bool Loop { get; set; }

    /// <summary>Time of the last key or event.</summary>
    public float Length
    {
        get
        {
            float l = 0f;
            foreach (var b in bindings) l = MathF.Max(l, b.Curve.Duration);
            foreach (var e in events) l = MathF.Max(l, e.Time);
            return l;
        }
    }

    /// <summary>Sets the curve of one property of one object, replacing the curve it had.</summary>
    public void SetCurve(string path, string property, AnimationCurve curve)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            if (bindings[i].Path == path && bindings[i].Property == property)
            {
                bindings[i] = new ClipBinding(path, property, curve);
                Version++;
                return;
            }
        }
        bindings.Add(new ClipBinding(path, property, curve));
        Version++;
    }

    /// <summary>The curve of a property, or null.</summary>
    public AnimationCurve? GetCurve(string path, string property)
    {
        foreach (var b in bindings)
            if (b.Path == path && b.Property == property) return b.Curve;
        return null;
    }

    /// <summary>Calls the function of that name on the player's object when the clip passes time.</summary>
    public void AddEvent(float time, string functionName)
    {
        int i = 0;
        while (i < events.Count && events[i].Time <= time) i++;
        events.Insert(i, new ClipEvent(time, functionName));
        Version++;
    }

    /// <summary>Changes whenever a curve or event is added or replaced (players rebind).</summary>
    public int Version { get; private set; }
}

/// <summary>One animated property: the object's path below the player, the property's name and its curve.</summary>
public readonly record struct ClipBinding(string Path, string Property, AnimationCurve Curve);

/// <summary>A function called by name at a time of the clip.</summary>
public readonly record struct ClipEvent(float Time, string FunctionName);

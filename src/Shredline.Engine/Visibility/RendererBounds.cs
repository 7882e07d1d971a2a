namespace Shredline.Engine.Visibility;

/// <summary>Told when the object it sits on comes into the camera's view and when it leaves it.</summary>
public interface IVisibilityListener
{
    void OnBecameVisible();

    void OnBecameInvisible();
}

/// <summary>
/// The box an object draws in, in the object's own space. Every frame, after the per-frame work, the
/// engine tests it against the camera's view volume; when that changes, the components of its object
/// that are <see cref="IVisibilityListener"/>s hear of it (disabled ones too, so a component can switch
/// itself off while out of view and back on). An object starts out of view.
/// </summary>
public sealed class RendererBounds : Component
{
    private Vector3 center, size = Vector3.One;
    private Vector3 worldMin, worldMax;
    private int stamp;
    private bool valid;
    internal bool isVisible;

    public Vector3 Center
    {
        get => center;
        set { center = value; valid = false; }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; valid = false; }
    }

    /// <summary>Inside the camera's view volume as of the last test.</summary>
    public bool IsVisible => isVisible;

    /// <summary>The box in world space (upright, around the turned and scaled local box).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var t = Transform;
            if (!valid || t.IsWorldDirty || t.ChangeStamp != stamp)
            {
                var m = t.LocalToWorldMatrix;
                var c = Vector3.Transform(center, m);
                var h = size * 0.5f;
                var ext = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * h.X
                    + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * h.Y
                    + Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * h.Z;
                worldMin = c - ext;
                worldMax = c + ext;
                stamp = t.ChangeStamp;
                valid = true;
            }
            return (worldMin, worldMax);
        }
    }

    protected override void OnEnable() => GameHost.Current?.Visibility.Add(this);

    protected override void OnDisable()
    {
        GameHost.Current?.Visibility.Remove(this);
        if (isVisible) Tell(this, visible: false);
    }

    internal static void Tell(RendererBounds r, bool visible)
    {
        r.isVisible = visible;
        var go = r.GameObject;
        for (int k = 0; k < go.ComponentCount; k++)
        {
            if (go.GetComponentAt(k) is not IVisibilityListener l) continue;
            try
            {
                if (visible) l.OnBecameVisible();
                else l.OnBecameInvisible();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{l.GetType().Name}.OnBecame{(visible ? "Visible" : "Invisible")} on '{go.Name}'");
            }
            if (go.IsDestroyed) return;
        }
    }
}

/// <summary>Hands the visibility test the view of the camera that draws the world.</summary>
public interface IViewSource
{
    /// <summary>The camera's view volume now; false when there is no camera to look through.</summary>
    bool TryGetView(out ViewVolume view);
}

/// <summary>
/// The engine's visibility test: the camera's view volume against the bounds of every enabled
/// <see cref="RendererBounds"/>, once a frame after the per-frame work. Headless runs it the same way,
/// so what is "on screen" is the same with and without a window.
/// </summary>
public sealed class VisibilitySystem
{
    private readonly List<RendererBounds> all = new(64);

    /// <summary>The camera looked through; no camera means nothing is in view.</summary>
    public IViewSource? Source { get; set; }

    public int Count => all.Count;

    internal void Add(RendererBounds r)
    {
        if (!all.Contains(r)) all.Add(r);
    }

    internal void Remove(RendererBounds r) => all.Remove(r);

    /// <summary>Tests every bounds against the view and tells the ones whose visibility changed.</summary>
    public void Update()
    {
        if (all.Count == 0) return;
        ViewVolume view = default;
        bool hasView = Source is not null && Source.TryGetView(out view);
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            bool visible = false;
            if (hasView)
            {
                var (min, max) = r.WorldBounds;
                visible = view.Intersects(min, max);
            }
            if (visible == r.isVisible) continue;
            RendererBounds.Tell(r, visible);
            // a listener may have switched objects on or off: the list may have changed under us
            if (i >= all.Count || all[i] != r) i = Math.Max(-1, i - 1);
        }
    }
}

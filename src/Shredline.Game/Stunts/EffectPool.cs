namespace Shredline.Game.Stunts;

/// <summary>
/// Ready copies of one effect template. <see cref="Take"/> hands out a spare copy (a new one only when
/// none is spare), switched on at its parent's origin as a fresh copy would be; the copy comes back by
/// itself, switched off under the pool's holder, once its time is up. Copies made as the scene is
/// built keep a race from making any.
/// </summary>
public sealed class EffectPool
{
    private readonly Stack<PooledEffect> spare = new();
    private readonly Transform holder;

    public EffectPool(GameObject template, Transform holder, int ready)
    {
        Template = template;
        this.holder = holder;
        for (int i = 0; i < ready; i++) spare.Push(Make());
    }

    public GameObject Template { get; }

    /// <summary>Copies made so far.</summary>
    public int Made { get; private set; }

    /// <summary>Copies waiting to be taken.</summary>
    public int Spare => spare.Count;

    /// <summary>A copy under parent (the holder for none), placed at the parent's origin, switched on, back in the pool after seconds.</summary>
    public GameObject Take(Transform? parent, float seconds)
    {
        PooledEffect? copy = null;
        while (spare.Count > 0 && !copy.IsAlive()) copy = spare.Pop();
        if (!copy.IsAlive()) copy = Make();
        var t = copy.Transform;
        t.SetParent(parent ?? holder, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        copy.backAt = Time.GameTime + seconds;
        copy.GameObject.SetActive(true);
        return copy.GameObject;
    }

    internal void Return(PooledEffect copy)
    {
        copy.backAt = -1f;
        copy.GameObject.SetActive(false);
        if (holder.IsAlive()) copy.Transform.SetParent(holder, worldPositionStays: false);
        spare.Push(copy);
    }

    private PooledEffect Make()
    {
        var go = Object.Instantiate(Template, holder);
        go.SetActive(false);
        var copy = go.GetComponent<PooledEffect>() ?? go.AddComponent<PooledEffect>();
        copy.pool = this;
        Made++;
        return copy;
    }
}

/// <summary>A copy handed out by an <see cref="EffectPool"/>: it goes back to the pool when its time is up.</summary>
public sealed class PooledEffect : Component
{
    internal EffectPool? pool;
    internal float backAt = -1f;

    protected override void Update()
    {
        if (backAt < 0f || Time.GameTime < backAt) return;
        if (pool is null) Object.Destroy(GameObject);
        else pool.Return(this);
    }
}

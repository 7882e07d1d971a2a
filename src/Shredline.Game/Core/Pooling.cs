namespace Shredline.Game.Core;

/// <summary>What a pool copies and where the copies live.</summary>
public sealed class PoolInfo
{
    public GameObject poolItem = null!;
    public GameObject container = null!;
    public int basePoolSize = 1;
    public bool isPoolExpandable = true;
}

/// <summary>A stack of ready copies of an interface template, so popups are reused instead of rebuilt.</summary>
public sealed class PoolingManager
{
    public readonly PoolInfo poolInfo;
    public readonly Stack<GameObject> pool = new();
    public Action<GameObject>? initializationFunction;

    public PoolingManager(PoolInfo poolInfo)
    {
        this.poolInfo = poolInfo;
        for (int i = 0; i < poolInfo.basePoolSize; i++) PutToPool(InstantiateAndResetPoolItem());
    }

    public void SetInitializationFunction(Action<GameObject> f) => initializationFunction = f;

    /// <summary>A free copy, activated and reset; a new one when empty and expandable; else null.</summary>
    public GameObject? GetFromPool()
    {
        if (pool.Count == 0) return poolInfo.isPoolExpandable ? InstantiateAndResetPoolItem() : null;
        var item = pool.Pop();
        item.SetActive(true);
        ResetPoolItem(item);
        return item;
    }

    public void PutToPool(GameObject poolItem)
    {
        pool.Push(poolItem);
        poolItem.Transform.SetParent(poolInfo.container.Transform, worldPositionStays: true);
        poolItem.SetActive(false);
    }

    public void ResetPoolItem(GameObject poolItem) => initializationFunction?.Invoke(poolItem);

    private GameObject InstantiateAndResetPoolItem()
    {
        var copy = Object.Instantiate(poolInfo.poolItem, poolInfo.container.Transform);
        copy.SetActive(true);
        var t = copy.Transform;
        t.LocalPosition = new Vector3(-3000f, t.LocalPosition.Y, t.LocalPosition.Z);
        ResetPoolItem(copy);
        return copy;
    }
}

/// <summary>The one object that survives reloads of the game scene; carries flags for one run of the app.</summary>
public sealed class LifeOfObjectsManager : Singleton<LifeOfObjectsManager>
{
    /// <summary>A race has been started in this run of the app.</summary>
    public bool IsApplicationStillRunning;

    protected override void Awake()
    {
        var first = Instance;
        if (first is not null && first.GameObject.Transform.Parent is null) Object.DontDestroyOnLoad(first.GameObject);
    }
}

using Shredline.Game.Core;
using Shredline.Game.Stunts;
namespace Shredline.Game.Gearbox;

/// <summary>
/// The landing bursts: a good landing throws the good burst at the car, a perfect one the special
/// burst. Each burst is a copy of its template placed 2 units behind the car's shredding pivot; it
/// goes back to its pool when it has played. A few copies of each are made as the scene starts.
/// </summary>
public sealed class FXParticlesController : Singleton<FXParticlesController>
{
    /// <summary>How long a burst copy stays before it is taken back.</summary>
    public const float BurstLifetime = 1.5f;

    /// <summary>Copies of each burst made as the scene starts (both cars may land at once).</summary>
    public const int ReadyBursts = 2;

    public GameObject? nitroGoodStart;
    public GameObject? nitroSpecialStart;

    private EffectPool? goodPool, specialPool;

    /// <summary>Bursts started in this scene (good, special).</summary>
    public int GoodPlayed { get; private set; }

    public int SpecialPlayed { get; private set; }

    protected override void Start()
    {
        PoolOf(nitroGoodStart, ref goodPool);
        PoolOf(nitroSpecialStart, ref specialPool);
    }

    public void PlayNitroGoodFX(Transform? parent)
    {
        if (Play(PoolOf(nitroGoodStart, ref goodPool), parent)) GoodPlayed++;
    }

    public void PlayNitroSpecialFX(Transform? parent)
    {
        if (Play(PoolOf(nitroSpecialStart, ref specialPool), parent)) SpecialPlayed++;
    }

    private EffectPool? PoolOf(GameObject? template, ref EffectPool? pool)
    {
        if (!template.IsAlive()) return null;
        if (pool is null || pool.Template != template) pool = new EffectPool(template, Transform, ReadyBursts);
        return pool;
    }

    private static bool Play(EffectPool? pool, Transform? parent)
    {
        if (pool is null || !parent.IsAlive()) return false;
        var copy = pool.Take(parent, BurstLifetime);
        var t = copy.Transform;
        t.LocalPosition -= Vector3.Transform(new Vector3(0f, 0f, 2f), t.LocalRotation);
        copy.GetComponent<ParticleEffect>()?.Play();
        return true;
    }
}

using Shredline.Game.Core;
using Shredline.Game.Stunts;
namespace Shredline.Game.Gearbox;

/// <summary>
/// The landing bursts: a good landing throws the good burst at the car, a perfect one the special
/// burst. Each burst is a copy of its template placed 2 units behind the car's shredding pivot; it
/// removes itself when it has played.
/// </summary>
public sealed class FXParticlesController : Singleton<FXParticlesController>
{
    /// <summary>How long a burst copy stays before it is removed.</summary>
    public const float BurstLifetime = 1.5f;

    public GameObject? nitroGoodStart;
    public GameObject? nitroSpecialStart;

    /// <summary>Bursts started in this scene (good, special).</summary>
    public int GoodPlayed { get; private set; }

    public int SpecialPlayed { get; private set; }

    public void PlayNitroGoodFX(Transform? parent)
    {
        if (Play(nitroGoodStart, parent)) GoodPlayed++;
    }

    public void PlayNitroSpecialFX(Transform? parent)
    {
        if (Play(nitroSpecialStart, parent)) SpecialPlayed++;
    }

    private static bool Play(GameObject? template, Transform? parent)
    {
        if (!template.IsAlive() || !parent.IsAlive()) return false;
        var copy = Object.Instantiate(template, parent);
        copy.SetActive(true);
        var t = copy.Transform;
        t.LocalPosition -= Vector3.Transform(new Vector3(0f, 0f, 2f), t.LocalRotation);
        copy.GetComponent<ParticleEffect>()?.Play();
        RemoveAfter.On(copy, BurstLifetime);
        return true;
    }
}

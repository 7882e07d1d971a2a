using Shredline.Engine.UI;
using Shredline.Game.Core;
using Shredline.Game.Stunts;
using Shredline.Game.Track;

namespace Shredline.Game.Gearbox;

/// <summary>
/// The nitro bar of the gameplay screen: its fill shows the player car's boost reserve; after a good or
/// perfect landing it takes the special colour and its effect plays until the level ends.
/// </summary>
public sealed class NitroBarController : Component
{
    public static readonly Color NormalColor = new(1f, 0.992f, 0.219f, 1f);
    public static readonly Color SpecialBoostColor = new(0.2196078f, 0.8444862f, 1f, 1f);

    public Image? nitroProgress;
    public ParticleEffect? specialNitroFX;
    public CarController? mainCar;

    protected override void Start()
    {
        EndSpecialBoost();
        EndSpecialBoostFX();
    }

    protected override void Update()
    {
        if (!mainCar.IsAlive()) mainCar = GameController.Instance?.PlayerCar;
        if (!mainCar.IsAlive()) return;
        if (nitroProgress.IsAlive()) nitroProgress.FillAmount = mainCar.boost;
    }

    public void StartSpecialBoost()
    {
        if (nitroProgress.IsAlive()) nitroProgress.Color = SpecialBoostColor;
    }

    public void StartSpecialBoostFX()
    {
        if (specialNitroFX.IsAlive()) specialNitroFX.Play();
    }

    public void EndSpecialBoost()
    {
        if (nitroProgress.IsAlive()) nitroProgress.Color = NormalColor;
    }

    public void EndSpecialBoostFX()
    {
        if (specialNitroFX.IsAlive()) specialNitroFX.Stop();
    }

    /// <summary>The special look is on.</summary>
    public bool IsSpecial => nitroProgress.IsAlive() && nitroProgress.Color == SpecialBoostColor;
}

using Shredline.Engine.UI;
using Shredline.Game.Gearbox;
using Shredline.Game.Stunts;
using Shredline.Game.UI;

namespace Shredline.Game.Content;

public sealed partial class GameSceneContext
{
    /// <summary>The race HUD panel (built by BuildHud).</summary>
    public GameplayPanelController GameplayPanel = null!;

    /// <summary>The speedometer on the HUD.</summary>
    public Speedmeter Speedmeter = null!;

    /// <summary>The start countdown on the HUD.</summary>
    public CountdownScript Countdown = null!;

    /// <summary>The hold-to-drive hint (the start panel finds it by type).</summary>
    public HoldToDriveInfo HoldToDriveInfo = null!;

    /// <summary>The touch router of the race.</summary>
    public InputController InputController = null!;

    /// <summary>The debug acceleration slider (inactive unless the tuning takes its acceleration from it).</summary>
    public Shredline.CarSpeedData.AccelerationController AccelerationSlider = null!;

    /// <summary>The empty place of the nitro bar on the HUD, above the speedometer.</summary>
    public RectTransform NitroBarSlot = null!;

    /// <summary>The stunt controller (built by BuildStunts).</summary>
    public StuntController StuntController = null!;
}

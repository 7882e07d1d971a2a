using Shredline.Game.Economy;
using Shredline.Game.Shredder;
using Shredline.Game.UI;
namespace Shredline.Game.Content;

public sealed partial class GameSceneContext
{
    /// <summary>Shows the canvases once the remote parameters are final (built by BuildCanvases).</summary>
    public CanvasesManager CanvasesManager = null!;

    /// <summary>The registry of the panels (built by BuildCanvases; panels of other groups register on it).</summary>
    public MainUIController MainUI = null!;

    /// <summary>The wallet, the upgrades and the distance counter (built by BuildStartScreen).</summary>
    public CoinsManager? CoinsManager;
    public VehicleUpgradeSystem? VehicleUpgradeSystem;
    public TotalDistanceManager? TotalDistanceManager;

    /// <summary>The start panel (built by BuildStartScreen).</summary>
    public BonusPanelController? BonusPanel;
}

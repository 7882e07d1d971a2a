using Shredline.Game.Core;
using Shredline.Game.Services;
using Shredline.Game.UI;
namespace Shredline.Game.Economy;

/// <summary>
/// The upgrade offered for a video on the start panel: the "FREE" button asks for the video of its
/// upgrade, and a watched video raises that upgrade by one level for nothing; the panel then draws a
/// new offer. A cancelled or failed video leaves every level as it was.
/// </summary>
public sealed class AdsForUpgradeButtons : Singleton<AdsForUpgradeButtons>
{
    public GameObject? pleaseWaitFromCanvasForPMWaiting;

    /// <summary>The start panel whose video button this answers; the scene's when not set.</summary>
    public BonusPanelController? panel;

    private RewardedVideoFlow? flow;
    private BonusPanelController? hookedPanel;

    public RewardedVideoFlow Flow => flow ??= new RewardedVideoFlow(this, HigherRewardVideoWatchedSuccess, HigherRewardVideoWatchedCanceled, HigherRewardVideoWatchedFailed);

    protected override void Start()
    {
        pleaseWaitFromCanvasForPMWaiting = CanvasForPMWaiting.Instance?.pleaseWait;
        if (!panel.IsAlive()) panel = MainUIController.Instance?.BonusPanelController ?? Object.FindFirstObjectByType<BonusPanelController>(true);
        hookedPanel = panel;
        hookedPanel?.UpgradeVideoRequested.AddListener(ShowVideoToMultiplyReward);
    }

    protected override void OnDestroy()
    {
        if (hookedPanel.IsAlive()) hookedPanel.UpgradeVideoRequested.RemoveListener(ShowVideoToMultiplyReward);
        flow?.UnhookHigherRewardVideoEvents();
    }

    /// <summary>The video for one level of the upgrade (the level asked at is not used).</summary>
    public void ShowVideoToMultiplyReward(BonusType bType, int lvl) => Flow.Start(AdsKeys.ForUpgrade(bType));

    private void HigherRewardVideoWatchedSuccess()
    {
        VehicleUpgradeSystem.Instance?.UpdateBonusAfterWatchingAdd();
        if (panel.IsAlive()) panel.DoActionsAfterDisplayingAd();
        AdsController.ResetInteractionTime();
    }

    private void HigherRewardVideoWatchedCanceled() => VehicleUpgradeSystem.Instance?.UpdateBonusAfterAdCancel();

    private void HigherRewardVideoWatchedFailed() => VehicleUpgradeSystem.Instance?.UpdateBonusAfterAdFailed();
}

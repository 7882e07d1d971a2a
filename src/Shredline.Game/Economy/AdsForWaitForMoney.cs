using Shredline.Game.Services;

namespace Shredline.Game.Economy;

/// <summary>
/// The video that doubles the offline earnings (placement "VIDEO"): the offer's video button asks for
/// it, and a watched video turns the offer into the earned view with the multiplied amount. A
/// cancelled or failed video leaves the offer as it was, behind the popup that says why.
/// </summary>
public sealed class AdsForWaitForMoney : Singleton<AdsForWaitForMoney>
{
    public const string Placement = "VIDEO";

    public GameObject? pleaseWaitFromCanvasForPMWaiting;

    /// <summary>The offer this answers; the scene's when not set.</summary>
    public MoneyForWaitingPanelController? panel;

    private RewardedVideoFlow? flow;

    public RewardedVideoFlow Flow => flow ??= new RewardedVideoFlow(this, HigherRewardVideoWatchedSuccess);

    protected override void Start() => pleaseWaitFromCanvasForPMWaiting = CanvasForPMWaiting.Instance?.pleaseWait;

    protected override void OnDestroy() => flow?.UnhookHigherRewardVideoEvents();

    /// <summary>Starts the flow for the doubling video.</summary>
    public void ShowVideoToMultiplyReward() => Flow.Start(Placement);

    private void HigherRewardVideoWatchedSuccess()
    {
        AnalyticsHelper.Instance?.SendWatchedAdToGetEvent(AnalyticsHelper.MultiplyCoinsReward, 4, AdDisplayState.Success);
        var offer = panel.IsAlive() ? panel : MainUIController.Instance?.moneyForWaitingPanelController as MoneyForWaitingPanelController;
        offer?.ShowEarningView();
        AdsController.ResetInteractionTime();
    }
}

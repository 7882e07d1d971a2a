using Shredline.Engine.UI;
using Shredline.Game.UI;

namespace Shredline.Game.Economy;

/// <summary>
/// A button that offers a rewarded video (the locked car's "try it" card, for one): a click runs the
/// video flow for its placement and, once the video has been watched, raises <see cref="OnAdSuccessDo"/>.
/// A video that fails or is closed early pays nothing and the popup says why.
/// </summary>
public sealed class AdButton : Component
{
    /// <summary>The shared overlay, taken from the scene's waiting canvas at creation.</summary>
    public GameObject? pleaseWaitFromCanvasForPMWaiting;

    public readonly GameEvent OnAdSuccessDo = new(nameof(OnAdSuccessDo));

    /// <summary>Kept for listeners bound to it; never raised (the popup tells the player instead).</summary>
    public readonly GameEvent OnAdSkippedDo = new(nameof(OnAdSkippedDo));

    /// <summary>Kept for listeners bound to it; never raised (the popup tells the player instead).</summary>
    public readonly GameEvent OnAdFailedDo = new(nameof(OnAdFailedDo));

    /// <summary>The button whose click starts the video; the one on this object when not set.</summary>
    public Button? button;

    /// <summary>What a click asks for: the try-a-car video, or the generic level video.</summary>
    public bool tryCar;

    private RewardedVideoFlow? flow;

    public RewardedVideoFlow Flow => flow ??= new RewardedVideoFlow(this, HigherRewardVideoWatchedSuccess);

    protected override void Awake()
    {
        pleaseWaitFromCanvasForPMWaiting = CanvasForPMWaiting.Instance?.pleaseWait;
        if (!button.IsAlive()) button = GetComponent<Button>();
        button?.OnClick.AddListener(Click);
    }

    protected override void OnDestroy() => flow?.UnhookHigherRewardVideoEvents();

    private void Click()
    {
        if (tryCar) StartAdToTryCar();
        else StartAd();
    }

    public void StartAd() => ShowVideoToMultiplyReward(1);

    public void ShowVideoToMultiplyReward(int lvl) =>
        ShowVideoToMultiplyReward(AdsKeys.LevelPrefix + lvl.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void StartAdToTryCar() => ShowVideoToMultiplyReward(AdsKeys.Video_TryModel);

    public void ShowVideoToMultiplyReward(string name) => Flow.Start(name);

    private void HigherRewardVideoWatchedSuccess() => OnAdSuccessDo.Invoke();
}

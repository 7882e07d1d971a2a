using Shredline.Game.Core;
using Shredline.Game.Economy;
namespace Shredline.Game.UI;

/// <summary>
/// Holds the shared please-wait overlay, which covers the screen and catches every tap while a
/// rewarded video is fetched or plays, and the one video flow that may run at a time.
/// </summary>
public sealed class CanvasForPMWaiting : Singleton<CanvasForPMWaiting>
{
    /// <summary>The overlay.</summary>
    public GameObject? pleaseWait;

    /// <summary>The flow whose video is being fetched or played, or null.</summary>
    public RewardedVideoFlow? ActiveFlow { get; internal set; }

    public bool IsWaiting => pleaseWait.IsAlive() && pleaseWait.ActiveSelf;

    public void ShowPleaseWait() => SetPleaseWait(true);

    public void HidePleaseWait() => SetPleaseWait(false);

    private void SetPleaseWait(bool on)
    {
        if (pleaseWait.IsAlive()) pleaseWait.SetActive(on);
    }

    protected override void OnDestroy()
    {
        ActiveFlow?.Abandon();
        ActiveFlow = null;
    }
}

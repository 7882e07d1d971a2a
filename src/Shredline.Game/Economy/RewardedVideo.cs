using Shredline.Game.UI;
namespace Shredline.Game.Economy;

/// <summary>
/// The one call for any offer of a rewarded video that has no flow owner of its own (the garage's
/// try-a-car card, for one): <c>RewardedVideo.Request(AdsKeys.Video_TryModel, TryTheCar)</c> runs the
/// whole flow (please-wait overlay, the wait for a video, the video, then the reward or the popup
/// that says why not) and calls onSuccess only when the video was watched.
/// </summary>
public static class RewardedVideo
{
    /// <summary>
    /// Starts the flow for the placement; false when it cannot start (another video flow runs, or the
    /// game scene with its overlay is not up), in which case onFailed runs at once.
    /// </summary>
    public static bool Request(string placement, Action onSuccess, Action? onCancelled = null, Action? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        var host = CanvasForPMWaiting.Instance;
        if (host is null)
        {
            Log.Warning($"No game scene to run the rewarded video '{placement}'.");
            onFailed?.Invoke();
            return false;
        }
        var flow = new RewardedVideoFlow(host, onSuccess, onCancelled, onFailed);
        if (flow.Start(placement)) return true;
        onFailed?.Invoke();
        return false;
    }

    /// <summary>A video flow is waiting for a video or its outcome.</summary>
    public static bool IsRunning => CanvasForPMWaiting.Instance?.ActiveFlow is { IsRunning: true };
}

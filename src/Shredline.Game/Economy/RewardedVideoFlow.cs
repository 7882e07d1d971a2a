using Shredline.Game.Services;
using Shredline.Game.UI;
namespace Shredline.Game.Economy;

/// <summary>
/// One owner's way through a rewarded video: the please-wait overlay goes up, the owner's three
/// outcome handlers listen to the facade's video events, and a routine on the owner polls the facade
/// until a video for the placement is ready (up to 14 checks, 0.5 s of real time apart, so 6.5 s),
/// shows it, or gives up on the failure path. The handlers leave the events on every outcome.
/// <para>
/// Success hides the overlay before the owner's reward; cancellation and failure leave the overlay up
/// behind the popup that says why, until its OK. Only one flow runs at a time: the facade's events
/// carry no placement, so a second owner listening at once would take the first one's outcome.
/// </para>
/// </summary>
public sealed class RewardedVideoFlow
{
    /// <summary>The routine's timeout: it checks up to 2 × timeout + 2 times.</summary>
    public const int Timeout = 6;

    /// <summary>Real seconds between two checks.</summary>
    public const float PollSeconds = 0.5f;

    /// <summary>A check falls due this much before its moment on the grid, so that rounding of the clock never costs a frame.</summary>
    private const double GridTolerance = 1e-3;

    private readonly Component owner;
    private readonly Action onSuccess;
    private readonly Action? onCancelled;
    private readonly Action? onFailed;
    private readonly Action success, cancel, fail;
    private bool hooked;
    private RoutineHandle routine;

    /// <param name="owner">The component that hosts the routine; its scene's end ends the flow.</param>
    /// <param name="onSuccess">The reward, after the overlay is down.</param>
    /// <param name="onCancelled">Runs before the cancelled popup (nothing is granted).</param>
    /// <param name="onFailed">Runs before the failed popup (nothing is granted).</param>
    public RewardedVideoFlow(Component owner, Action onSuccess, Action? onCancelled = null, Action? onFailed = null)
    {
        this.owner = owner;
        this.onSuccess = onSuccess;
        this.onCancelled = onCancelled;
        this.onFailed = onFailed;
        success = HigherRewardVideoWatchedSuccess;
        cancel = HigherRewardVideoWatchedCanceled;
        fail = HigherRewardVideoWatchedFailed;
    }

    /// <summary>The placement asked for last.</summary>
    public string Placement { get; private set; } = "";

    /// <summary>Waiting for a video or for its outcome.</summary>
    public bool IsRunning => hooked;

    /// <summary>Checks made by the current or last routine.</summary>
    public int Checks { get; private set; }

    /// <summary>
    /// Starts the flow for the placement: overlay up, handlers on, the wait-and-show routine. False
    /// (and nothing happens) when this or another flow is already running or the owner is gone.
    /// </summary>
    public bool Start(string placement)
    {
        if (hooked || !owner.IsAlive() || !owner.GameObject.ActiveInHierarchy) return false;
        var canvas = CanvasForPMWaiting.Instance;
        if (canvas?.ActiveFlow is { IsRunning: true } other && other != this)
        {
            Log.Warning($"A rewarded video for '{other.Placement}' is still running; '{placement}' is not asked for.");
            return false;
        }
        Placement = placement ?? "";
        canvas?.ShowPleaseWait();
        if (canvas is not null) canvas.ActiveFlow = this;
        Hook();
        Checks = 0;
        routine = owner.StartRoutine(CacheVideoAdAndShow(Placement));
        return true;
    }

    /// <summary>The wait-and-show routine: show the video at the first check that finds it ready, else fail after the last check.</summary>
    public IEnumerator<Wait> CacheVideoAdAndShow(string adType)
    {
        int counter = 0;
        // The checks keep to a 0.5 s grid from the first one, whatever the frames' lengths.
        double start = GameHost.Current?.Clock.RealTime ?? 0;
        while (true)
        {
            Checks++;
            if (Zarkit.IsRewardedReady(adType))
            {
                Zarkit.ShowRewarded(adType);
                yield break;
            }
            int c = counter++;
            if (c > 2 * Timeout)
            {
                Zarkit.TrackNoRewardedVideo(adType);
                HigherRewardVideoWatchedFailed();
                yield break;
            }
            double next = start + counter * (double)PollSeconds;
            double now = GameHost.Current?.Clock.RealTime ?? next;
            yield return Wait.RealSeconds((float)Math.Max(0, next - now - GridTolerance));
        }
    }

    public void HigherRewardVideoWatchedSuccess()
    {
        if (!Settle()) return;
        CanvasForPMWaiting.Instance?.HidePleaseWait();
        Run(onSuccess, "success");
    }

    public void HigherRewardVideoWatchedCanceled()
    {
        if (!Settle()) return;
        Run(onCancelled, "cancel");
        ShowPopup(PopupType.videoCanceled);
    }

    public void HigherRewardVideoWatchedFailed()
    {
        if (!Settle()) return;
        Run(onFailed, "failure");
        ShowPopup(PopupType.videoFailed);
    }

    public void UnhookHigherRewardVideoEvents()
    {
        if (!hooked) return;
        hooked = false;
        Zarkit.VideoSuccessEvent.RemoveListener(success);
        Zarkit.VideoCancelEvent.RemoveListener(cancel);
        Zarkit.VideoFailEvent.RemoveListener(fail);
        if (CanvasForPMWaiting.Instance is { } canvas && canvas.ActiveFlow == this) canvas.ActiveFlow = null;
    }

    /// <summary>The owner's scene is going: stop listening without any outcome.</summary>
    internal void Abandon()
    {
        if (routine.IsRunning && owner.IsAlive()) owner.StopRoutine(routine);
        UnhookHigherRewardVideoEvents();
    }

    private void Hook()
    {
        hooked = true;
        Zarkit.VideoSuccessEvent.AddListener(success);
        Zarkit.VideoCancelEvent.AddListener(cancel);
        Zarkit.VideoFailEvent.AddListener(fail);
    }

    /// <summary>Every outcome first leaves the events; an outcome for an owner that is gone does nothing more.</summary>
    private bool Settle()
    {
        if (!hooked) return false;
        UnhookHigherRewardVideoEvents();
        return owner.IsAlive();
    }

    private static void ShowPopup(PopupType type)
    {
        if (VideoFailedPopupController.Instance is { } popup) popup.ShowPopup(type);
        else
        {
            // Without a popup nothing could close the overlay, so it goes now.
            Log.Warning($"No video popup in the scene to say '{type}'.");
            CanvasForPMWaiting.Instance?.HidePleaseWait();
        }
    }

    private void Run(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"the {what} of the rewarded video '{Placement}' on {owner.Name}"); }
    }
}

using Shredline.Engine.UI;
using Shredline.Game.Services;

namespace Shredline.Game.UI;

/// <summary>
/// Keeps the interface canvases hidden until the remote parameters are final, then shows them all:
/// at once in its first frame when they already are, otherwise when the parameters announce it (at the
/// latest 7 s after start).
/// </summary>
public sealed class CanvasesManager : Component
{
    /// <summary>The scene's interface canvases, inactive until shown.</summary>
    public List<Canvas?> allCanvases = new();

    /// <summary>Shown while the canvases wait, so the screen is never left empty; hidden with <see cref="ShowUI"/>.</summary>
    public GameObject? waitingSign;

    private RemoteParametersManager? waitingOn;

    /// <summary>True once <see cref="ShowUI"/> has run.</summary>
    public bool IsShown { get; private set; }

    protected override void Start()
    {
        var parameters = RemoteParametersManager.Instance;
        if (parameters.IsFirebaseReady)
        {
            ShowUI();
            return;
        }
        if (waitingSign.IsAlive()) waitingSign.SetActive(true);
        waitingOn = parameters;
        parameters.FirebaseRemoteConfigInitialized.AddListener(OnParametersFinal);
    }

    private void OnParametersFinal()
    {
        StopWaiting();
        ShowUI();
    }

    /// <summary>Activates every canvas of the list that still exists.</summary>
    public void ShowUI()
    {
        foreach (var canvas in allCanvases)
            if (canvas.IsAlive()) canvas.GameObject.SetActive(true);
        if (waitingSign.IsAlive()) waitingSign.SetActive(false);
        IsShown = true;
    }

    // The parameters outlive the scene; a manager of a finished scene must not stay subscribed.
    protected override void OnDestroy() => StopWaiting();

    private void StopWaiting()
    {
        if (waitingOn is null) return;
        waitingOn.FirebaseRemoteConfigInitialized.RemoveListener(OnParametersFinal);
        waitingOn = null;
    }
}

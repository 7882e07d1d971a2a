using Shredline.Game.Services;
namespace Shredline.Game.Core;

/// <summary>Work done once when the application starts, before the first scene.</summary>
public static class ApplicationStart
{
    /// <summary>Raised once at start-up; the interstitial clock resets itself here.</summary>
    public static readonly GameEvent Started = new("ApplicationStart.Started");

    public static void Run()
    {
        AdsController.ResetInteractionTime();
        Started.Invoke();
    }
}

/// <summary>Operations bound to interface buttons for the map choice.</summary>
public sealed class ChangeLevelScriptableEvents
{
    /// <summary>Raised to open the map-choice panel.</summary>
    public readonly GameEvent ShowChooseLevelPanelRequested = new(nameof(ShowChooseLevelPanelRequested));

    public void ShowChooseLevelPanel() => ShowChooseLevelPanelRequested.Invoke();
}

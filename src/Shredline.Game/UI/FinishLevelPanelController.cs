namespace Shredline.Game.UI;

/// <summary>
/// The end-of-race results. For now it settles the race's counters (a win raises the race number)
/// and announces the result; the counted results panel builds on this.
/// </summary>
public sealed class FinishLevelPanelController : Singleton<FinishLevelPanelController>
{
    /// <summary>Raised once the race's scores are settled (was it a win).</summary>
    public readonly GameEvent<bool> ScoresShown = new(nameof(ScoresShown));

    public bool IsShown { get; private set; }

    public void ShowAndUpdateScores(bool wasWin)
    {
        var gc = GameController.Instance;
        if (wasWin && gc is not null) gc.CompletedLevel = gc.CompletedLevel + 1;
        IsShown = true;
        ScoresShown.Invoke(wasWin);
    }

    public void HideNow() => IsShown = false;
}

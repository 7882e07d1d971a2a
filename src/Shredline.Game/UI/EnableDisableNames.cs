using Shredline.Game.Core;
namespace Shredline.Game.UI;

/// <summary>
/// Switches the cars' name labels with the game: on when a level starts, off when a car is caught.
/// The hold-to-stunt tutorial also moves them out of its way while it is up.
/// </summary>
public sealed class EnableDisableNames : Singleton<EnableDisableNames>
{
    /// <summary>The name labels (the components that draw them).</summary>
    public readonly List<Component> texts = new();

    private GameStateListener stateChanges;

    protected override void Start() => stateChanges.Listen(OnStateChange);

    protected override void OnDestroy() => stateChanges.Stop();

    private void OnStateChange(GameState current, GameState last)
    {
        var state = StateManager.Instance?.ActualGameState ?? current;
        if (state == GameState.StartOfGame) EnableDisableEachName(true);
        else if (state == GameState.CrashingCar) EnableDisableEachName(false);
    }

    public void EnableDisableEachName(bool on)
    {
        for (int i = 0; i < texts.Count; i++)
            if (texts[i].IsAlive()) texts[i].Enabled = on;
    }
}

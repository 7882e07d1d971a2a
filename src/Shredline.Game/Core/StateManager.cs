/*
 * Routes state changes through one path: assigning ActualGameState drops repeats, then
 * ChangeGameStateTo notifies the listeners unless canChangeState is false.
 */
namespace Shredline.Game.Core;

/// <summary>Holds the current <see cref="GameState"/> and announces every change (new state, previous state).</summary>
public sealed class StateManager : Singleton<StateManager>
{
    private GameState actualGameState;
    public GameState lastGameState = GameState.StartOfGame;
    public readonly GameEvent<GameState, GameState> OnGameStateChange = new(nameof(OnGameStateChange));
    public bool canChangeState = true;

    public GameState ActualGameState
    {
        get => actualGameState;
        set
        {
            if (value == actualGameState) return;
            actualGameState = value;
            ChangeGameStateTo(value);
        }
    }

    /// <summary>
    /// Called directly, this announces even a state equal to the current one, because only the
    /// property setter compares.
    /// </summary>
    public void ChangeGameStateTo(GameState state)
    {
        if (!canChangeState) return;
        actualGameState = state;
        OnGameStateChange.Invoke(state, lastGameState);
        // Updated after the Invoke so listeners receive the earlier state; reading the field keeps
        // the newest state if a listener changed it meanwhile.
        lastGameState = actualGameState;
    }

    protected override void Awake()
    {
        if (actualGameState != GameState.StartOfGame)
        {
            actualGameState = GameState.StartOfGame;
            ChangeGameStateTo(GameState.StartOfGame);
        }
    }

    protected override void OnDestroy() => OnGameStateChange.RemoveAllListeners();
}
